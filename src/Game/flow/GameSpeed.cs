using Brickhold.Engine;
using Brickhold.Game.Settings;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Flow;

/// <summary>
/// The running game at ×1, ×2 or ×3 (the HUD button, the speed key, pad Y), and "start now" during a
/// countdown (its button, its key, pad X). Faster is more fixed steps of the same length per frame,
/// so countdowns, waves, healing and payments all keep pace and the game plays the same. While the
/// pause menu or an advert holds the game, nothing runs at all; a defeat or a cleared level drops
/// back to ×1, and the lose menu offers no speed.
/// </summary>
public class GameSpeed : Behaviour
{
    public GameController GC;
    public KeyBindings Keys;
    public UIText Caption;              // "×1" .. "×3"
    public SceneObject Button;          // its button: hidden under the lose menu, where it could do nothing
    public SceneObject StartNowButton;  // shown while a countdown runs

    public const int MaxFactor = 3;
    static readonly string[] Texts = { "", "\u00d71", "\u00d72", "\u00d73" };

    Runtime runtime;
    int factor = 1;

    public int Factor => factor;

    public override void Start()
    {
        runtime = Runtime.Current;
        Set(1);
        if (GC)
        {
            GC.Lost += Drop;
            GC.LevelCleared += DropAfter;
        }
        if (StartNowButton) StartNowButton.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (GC)
        {
            GC.Lost -= Drop;
            GC.LevelCleared -= DropAfter;
        }
        if (runtime != null) runtime.Speed = 1f;
    }

    bool Playing => runtime != null && !runtime.IsTimeHeld && GC && !GC.Defeated;

    /// <summary>The button and the key: ×1 → ×2 → ×3 → ×1.</summary>
    public void Cycle()
    {
        if (Playing) Set(factor % MaxFactor + 1);
    }

    /// <summary>The start-now button and key: the counting-down wave starts at once.</summary>
    public void StartNow()
    {
        if (Playing && GC.CountingDown) GC.StartNow();
    }

    void Drop() => Set(1);
    void DropAfter(int level) => Set(1);

    void Set(int f)
    {
        factor = f < 1 ? 1 : f > MaxFactor ? MaxFactor : f;
        if (runtime != null) runtime.Speed = factor;
        if (Caption)
        {
            Caption.Text = Texts[factor];
            Caption.Color = factor > 1 ? Palette.Gold : Palette.UiText;
        }
    }

    public override void Update()
    {
        if (Playing)
        {
            var pad = Input.Pad;
            bool padOn = pad.Connected;
            if ((Keys != null && Keys.Pressed(GameAction.Speed)) || padOn && pad.WasPressed(PadButton.Y)) Cycle();
            if ((Keys != null && Keys.Pressed(GameAction.StartNow)) || padOn && pad.WasPressed(PadButton.X)) StartNow();
        }
        bool down = GC && GC.Defeated;
        if (Button && Button.ActiveSelf == down) Button.SetActive(!down);
        bool counting = GC && GC.CountingDown && !GC.Defeated;
        if (StartNowButton && StartNowButton.ActiveSelf != counting) StartNowButton.SetActive(counting);
    }
}
