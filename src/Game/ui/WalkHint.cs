using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Flow;
using Brickhold.Game.Settings;

namespace Brickhold.Game.Ui;

/// <summary>
/// The first-start hint ("WASD / arrows or a gamepad to walk · Esc for the menu"), named after the
/// current keys. It goes once the character has walked a little and is not shown at later starts.
/// While the game stands still (the menu is open) or the character is down its panel is put away:
/// nothing is walked then.
/// </summary>
public sealed class WalkHint : Behaviour
{
    public GameSettings Settings;
    public Transform Player;
    /// <summary>While the character is down the hint is put away too: it names keys that do nothing then.</summary>
    public GameController GC;
    public UIText Caption;
    /// <summary>The bar itself, under this behaviour's holder.</summary>
    public SceneObject Panel;
    /// <summary>How far the character walks before the hint goes.</summary>
    public float WalkedDistance = 1f;

    Vector3 start;
    bool shown;
    KeyBindings keys;
    int keysVersion = -1;

    public bool Shown => shown;

    public override void Start()
    {
        shown = Settings == null || !Settings.WalkHintSeen;
        SceneObject.SetActive(shown);
        if (!shown) return;
        if (Player) start = Player.Position;
        keys = Settings?.Keys ?? new KeyBindings();
    }

    public override void Update()
    {
        if (!shown) return;
        // Named after the keys of the moment: a key rebound while the hint shows renames it.
        if (keys.Version != keysVersion && Caption) { keysVersion = keys.Version; Caption.Text = Text(keys); }
        if (!Player) return;
        var d = Player.Position - start;
        if (d.X * d.X + d.Z * d.Z < WalkedDistance * WalkedDistance) return;
        shown = false;
        if (Settings != null) Settings.WalkHintSeen = true;
        SceneObject.SetActive(false);
    }

    // After every Update, so the frame the menu opens in already draws without the bar.
    public override void LateUpdate()
    {
        if (!shown) return;
        bool away = Runtime.Current.IsTimeHeld || (GC && GC.Defeated);
        if (Panel && Panel.ActiveSelf == away) Panel.SetActive(!away);
    }

    public static string Text(KeyBindings keys) =>
        $"{keys.WalkKeysText()} / arrows or a gamepad to walk \u00b7 {KeyNames.Display(keys[GameAction.Pause])} for the menu";

    public static WalkHint Create(Scene s, GameSettings settings, Transform player)
    {
        // The behaviour sits on a holder so that it keeps running while its panel is put away.
        var holder = s.Create("WalkHint");
        var panel = Widgets.Panel(s, "WalkHintPanel", holder.Transform, Widgets.Bottom, new Vector2(760, 56), new Vector2(0, 64), new Color(0.08f, 0.1f, 0.14f, 0.85f), 0.5f);
        var rect = panel.GetComponent<RectTransform>();
        rect.RaycastTarget = false;
        rect.SortOrder = UiLayers.Hud;
        var hint = holder.AddComponent<WalkHint>();
        hint.Panel = panel.SceneObject;
        hint.Settings = settings;
        hint.Player = player;
        hint.Caption = Widgets.Text(s, "WalkHintText", panel.Transform, Widgets.Center, new Vector2(740, 50), Vector2.Zero, "", 26, Color.White);
        return hint;
    }
}
