using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Feedback;

/// <summary>
/// One-line visual feedback for game code: hit sparks, kill puffs, brick dust, coin glints,
/// build and upgrade bursts, and floating money pop-ups. Each call is played by the scene's
/// <see cref="GameEffects"/> pool (see <see cref="Create"/>); in a scene without one, every call
/// does nothing, so behaviours may call these freely in test scenes.
/// </summary>
public static class Effects
{
    /// <summary>Builds the pool in the scene; call once while building it.</summary>
    public static GameEffects Create(Scene s) => GameEffects.CreateIn(s);

    public static void Hit(Vector3 at) => Pool()?.Play(GameEffects.Kind.Hit, at);
    public static void Kill(Vector3 at) => Pool()?.Play(GameEffects.Kind.Kill, at);
    public static void BrickDust(Vector3 at) => Pool()?.Play(GameEffects.Kind.Dust, at);
    public static void Coins(Vector3 at) => Pool()?.Play(GameEffects.Kind.Coins, at);
    public static void Built(Vector3 at) => Pool()?.Play(GameEffects.Kind.Built, at);
    public static void Upgrade(Vector3 at) => Pool()?.Play(GameEffects.Kind.Upgrade, at);

    /// <summary>A "+N" rising and fading from the given point.</summary>
    public static void MoneyPopup(Vector3 at, int amount) => Pool()?.Popup(at, amount);

    static GameEffects Pool()
    {
        var p = GameEffects.current;
        return p && p.SceneObject.Scene == Scene.Current && p.SceneObject.ActiveInHierarchy ? p : null;
    }
}

/// <summary>
/// A pool of particle emitters per kind of effect and of money pop-ups, reused round-robin, so
/// effects cost no objects or allocations while the game runs. Several plays of one kind in one
/// frame each get their own emitter (a burst takes its position when the frame's effects pass runs).
/// </summary>
public sealed class GameEffects : Behaviour
{
    public enum Kind { Hit, Kill, Dust, Coins, Built, Upgrade }

    /// <summary>Emitters per kind: the most plays of one kind that can land in a single frame.</summary>
    public const int Emitters = 6;
    public const int Popups = 10;

    public ParticleEffect[] Hit, Kill, Dust, Coins, Built, Upgrade;
    public MoneyPopup[] PopupPool;

    [System.ThreadStatic] internal static GameEffects current;
    readonly int[] next = new int[6];
    int nextPopup;

    public override void Start() => current = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    ParticleEffect[] Of(Kind k) => k switch
    {
        Kind.Hit => Hit,
        Kind.Kill => Kill,
        Kind.Dust => Dust,
        Kind.Coins => Coins,
        Kind.Built => Built,
        _ => Upgrade,
    };

    public void Play(Kind kind, Vector3 at)
    {
        var pool = Of(kind);
        if (pool == null || pool.Length == 0) return;
        int i = next[(int)kind];
        next[(int)kind] = (i + 1) % pool.Length;
        var e = pool[i];
        if (!e) return;
        e.Transform.Position = at;
        e.Play();
    }

    public void Popup(Vector3 at, int amount)
    {
        if (PopupPool == null || PopupPool.Length == 0) return;
        var p = PopupPool[nextPopup];
        nextPopup = (nextPopup + 1) % PopupPool.Length;
        if (p) p.Show(at, MoneyPopup.TextFor(amount));
    }

    internal static GameEffects CreateIn(Scene s)
    {
        var root = s.Create("Effects");
        var fx = root.AddComponent<GameEffects>();
        var t = root.Transform;
        // Sparks: small, quick and bright, flying out all round.
        fx.Hit = Make(s, t, "HitFx", 8, 5f, 2.5f, 0.2f, 0.3f, -6f, Color.Hex(0xfff2c4), Color.Hex(0xff8a3d).WithAlpha(0f));
        // A kill: a puff of the enemy's colour and dark smoke, heavier and slower.
        fx.Kill = Make(s, t, "KillFx", 26, 4f, 3f, 0.42f, 0.75f, -5f, Palette.Enemy, Color.Hex(0x2b2530).WithAlpha(0f));
        // Brick dust where a brick lands in a wall.
        fx.Dust = Make(s, t, "DustFx", 7, 2.2f, 1.6f, 0.22f, 0.45f, -2f, Palette.Path.WithAlpha(0.9f), Palette.Path.WithAlpha(0f));
        // A coin glint where money is paid in.
        fx.Coins = Make(s, t, "CoinFx", 5, 3f, 0.5f, 0.18f, 0.5f, -9f, Palette.Gold, Palette.Gold.WithAlpha(0f));
        // Something finished: gold and brick confetti, high.
        fx.Built = Make(s, t, "BuiltFx", 40, 7f, 0.9f, 0.24f, 1.1f, -9f, Palette.Gold, Palette.Brick.WithAlpha(0f));
        // An upgrade: green and gold rising sparkle.
        fx.Upgrade = Make(s, t, "UpgradeFx", 32, 5.5f, 0.5f, 0.22f, 1f, 2f, Palette.UiAccent, Palette.Gold.WithAlpha(0f));
        fx.PopupPool = new MoneyPopup[Popups];
        for (int i = 0; i < Popups; i++) fx.PopupPool[i] = MoneyPopup.CreateIn(s, t, "MoneyPopup_" + i);
        return fx;
    }

    static ParticleEffect[] Make(Scene s, Transform parent, string name, int count, float speed, float spread, float size, float lifetime, float gravity, Color start, Color end)
    {
        var pool = new ParticleEffect[Emitters];
        for (int i = 0; i < Emitters; i++)
        {
            var p = Build.Burst(s, name + "_" + i, parent, Vector3.Zero, start, end, count, speed, size, lifetime);
            p.Spread = spread;
            p.Gravity = gravity;
            pool[i] = p;
        }
        return pool;
    }
}

/// <summary>A floating money label: pops up, rises, fades and hides itself.</summary>
public sealed class MoneyPopup : Behaviour
{
    public Label3D Label;
    public float Lifetime = 1.2f;
    /// <summary>How far it rises over its life, in world units.</summary>
    public float Rise = 2.4f;
    public Color TextColor = Palette.Gold;
    public Color OutlineColor = new Color(0.12f, 0.07f, 0f, 0.9f);
    public float TextSize = 0.9f;

    float age;
    Vector3 from;

    // "+N" strings, made once per amount.
    static readonly Dictionary<int, string> texts = new Dictionary<int, string>();

    public static string TextFor(int amount)
    {
        lock (texts)
        {
            if (!texts.TryGetValue(amount, out var s))
                texts[amount] = s = (amount >= 0 ? "+" : "") + amount.ToString(CultureInfo.InvariantCulture);
            return s;
        }
    }

    /// <summary>Seconds since it was shown.</summary>
    public float Age => age;

    public void Show(Vector3 at, string text)
    {
        from = at;
        age = 0f;
        Transform.Position = at;
        if (Label)
        {
            Label.Text = text;
            Label.Color = TextColor;
            Label.Outline = OutlineColor;
            Label.Size = TextSize;
        }
        SceneObject.SetActive(true);
    }

    public override void Update()
    {
        age += Time.deltaTime;
        float t = Lifetime > 0f ? age / Lifetime : 1f;
        if (t >= 1f)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Quick out, slow to settle; a small swell at the start; fading over the last 40 %.
        float ease = 1f - (1f - t) * (1f - t);
        Transform.Position = from + new Vector3(0, Rise * ease, 0);
        if (!Label) return;
        float fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        Label.Color = TextColor.WithAlpha(TextColor.A * fade);
        Label.Outline = OutlineColor.WithAlpha(OutlineColor.A * fade);
        Label.Size = TextSize * (t < 0.12f ? 0.7f + 0.35f * (t / 0.12f) : 1.05f - 0.05f * (t - 0.12f) / 0.88f);
    }

    internal static MoneyPopup CreateIn(Scene s, Transform parent, string name)
    {
        var o = s.Create(name, parent);
        var label = o.AddComponent<Label3D>();
        label.Text = "";
        var p = o.AddComponent<MoneyPopup>();
        p.Label = label;
        o.SetActive(false);
        return p;
    }
}
