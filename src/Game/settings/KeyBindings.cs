using System;
using Brickhold.Engine;

namespace Brickhold.Game.Settings;

/// <summary>What a key can be bound to.</summary>
public enum GameAction { WalkUp, WalkDown, WalkLeft, WalkRight, Buy, Pause, Zoom, Speed, StartNow }

/// <summary>
/// The rebindable keys: one per action, beside a fixed second key for some (the arrows walk, Enter
/// buys and confirms). Keys are physical positions (see <see cref="Key"/>), so the defaults keep
/// their shape on AZERTY and other layouts. Kept in the settings file under "key.&lt;action&gt;".
/// </summary>
public sealed class KeyBindings
{
    public static readonly GameAction[] Actions = (GameAction[])Enum.GetValues(typeof(GameAction));
    static readonly Key[] defaults = { Key.W, Key.S, Key.A, Key.D, Key.E, Key.Escape, Key.Z, Key.F, Key.N };
    static readonly Key[] fixedKeys = { Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.None, Key.None, Key.None, Key.None };
    // Keys with a fixed use elsewhere: fullscreen, moving through menus, the fixed second keys.
    static readonly Key[] reserved = { Key.F11, Key.Tab, Key.Enter, Key.KeypadEnter, Key.Up, Key.Down, Key.Left, Key.Right };

    readonly Key[] keys = (Key[])defaults.Clone();

    /// <summary>Called after any change (a new key or a reset).</summary>
    public Action Changed;
    /// <summary>Counts changes, so readers can rebuild texts only when the keys changed.</summary>
    public int Version { get; private set; }

    public Key this[GameAction a] => keys[(int)a];
    public static Key Default(GameAction a) => defaults[(int)a];
    /// <summary>The second key that always does the same, or <see cref="Key.None"/>.</summary>
    public static Key Fixed(GameAction a) => fixedKeys[(int)a];

    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < keys.Length; i++) if (keys[i] != defaults[i]) return false;
            return true;
        }
    }

    /// <summary>Whether the action's key or its fixed key is down.</summary>
    public bool Held(GameAction a) => Input.GetKey(keys[(int)a]) || Input.GetKey(fixedKeys[(int)a]);
    /// <summary>Whether the action's key or its fixed key went down this frame.</summary>
    public bool Pressed(GameAction a) => Input.GetKeyDown(keys[(int)a]) || Input.GetKeyDown(fixedKeys[(int)a]);

    public static string Label(GameAction a) => a switch
    {
        GameAction.WalkUp => "Walk up",
        GameAction.WalkDown => "Walk down",
        GameAction.WalkLeft => "Walk left",
        GameAction.WalkRight => "Walk right",
        GameAction.Buy => "Buy / confirm",
        GameAction.Zoom => "Overview zoom",
        GameAction.Speed => "Game speed",
        GameAction.StartNow => "Start wave now",
        _ => "Pause menu",
    };

    /// <summary>
    /// Binds the key to the action, or refuses with a message when another action (or a fixed use)
    /// has it. Binding an action to the key it already has succeeds and changes nothing.
    /// </summary>
    public bool TryBind(GameAction a, Key k, out string refusal)
    {
        refusal = null;
        if (!KeyNames.IsKnown(k)) { refusal = "That key cannot be used."; return false; }
        if (keys[(int)a] == k) return true;
        if (Array.IndexOf(reserved, k) >= 0)
        {
            refusal = $"{KeyNames.Display(k)} is fixed: {ReservedUse(k)}.";
            return false;
        }
        for (int i = 0; i < keys.Length; i++)
        {
            if (i == (int)a || keys[i] != k) continue;
            refusal = $"{KeyNames.Display(k)} is already used for {Label((GameAction)i)}.";
            return false;
        }
        keys[(int)a] = k;
        Version++;
        Changed?.Invoke();
        return true;
    }

    static string ReservedUse(Key k) => k switch
    {
        Key.F11 => "fullscreen",
        Key.Tab => "moves through menus",
        Key.Enter or Key.KeypadEnter => "confirms in menus and buys",
        _ => "walks and moves through menus",
    };

    public void ResetToDefaults()
    {
        if (IsDefault) return;
        Array.Copy(defaults, keys, keys.Length);
        Version++;
        Changed?.Invoke();
    }

    static string SettingName(GameAction a) => a switch
    {
        GameAction.WalkUp => "key.walkUp",
        GameAction.WalkDown => "key.walkDown",
        GameAction.WalkLeft => "key.walkLeft",
        GameAction.WalkRight => "key.walkRight",
        GameAction.Buy => "key.buy",
        GameAction.Zoom => "key.zoom",
        GameAction.Speed => "key.speed",
        GameAction.StartNow => "key.startNow",
        _ => "key.pause",
    };

    /// <summary>
    /// Reads the keys from the settings. A stored set with an unknown or fixed key, or two actions on
    /// one key, is not used at all (a half-applied set could leave an action without a key): the
    /// defaults stay and a warning is logged. False in that case.
    /// </summary>
    public bool Load(SettingsFile file)
    {
        if (file == null) return true;
        var read = (Key[])defaults.Clone();
        string bad = null;
        for (int i = 0; i < Actions.Length && bad == null; i++)
        {
            var name = SettingName(Actions[i]);
            var s = file.GetString(name);
            if (s == null) continue;
            // One exact key name: the enum parser would also take a list ("A, W") and merge its keys.
            if (!KeyNames.TryParse(s, out var k) || k.ToString() != s || Array.IndexOf(reserved, k) >= 0) { bad = $"{name} = \"{s}\" is not a key that can be bound"; break; }
            read[i] = k;
        }
        for (int i = 0; i < read.Length && bad == null; i++)
            for (int j = i + 1; j < read.Length; j++)
                if (read[i] == read[j]) { bad = $"{SettingName(Actions[i])} and {SettingName(Actions[j])} share {read[i]}"; break; }
        if (bad != null)
        {
            Log.Warn($"settings: {bad}; using the default keys");
            return false;
        }
        Array.Copy(read, keys, keys.Length);
        return true;
    }

    /// <summary>Writes every action's key (as its position name, e.g. "W") into the settings.</summary>
    public void Store(SettingsFile file)
    {
        if (file == null) return;
        for (int i = 0; i < Actions.Length; i++) file.SetString(SettingName(Actions[i]), keys[i].ToString());
    }

    /// <summary>The walk keys as the hint names them: "WASD" for one-letter keys, else "W, A, S, D".</summary>
    public string WalkKeysText()
    {
        var u = KeyNames.Display(this[GameAction.WalkUp]);
        var l = KeyNames.Display(this[GameAction.WalkLeft]);
        var d = KeyNames.Display(this[GameAction.WalkDown]);
        var r = KeyNames.Display(this[GameAction.WalkRight]);
        return u.Length == 1 && l.Length == 1 && d.Length == 1 && r.Length == 1 ? u + l + d + r : $"{u}, {l}, {d}, {r}";
    }

    /// <summary>The UI's submit keys: Enter, Space and the buy key, so one press buys at a station and confirms in a menu.</summary>
    public void ApplyTo(NavigationKeys nav)
    {
        var buy = this[GameAction.Buy];
        if (nav.Submit.Length == 4 && nav.Submit[3] == buy) return;
        nav.Submit = new[] { Key.Enter, Key.KeypadEnter, Key.Space, buy };
    }
}
