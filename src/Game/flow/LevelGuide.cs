using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Settings;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Flow;

/// <summary>
/// What to do once the tutorial is over, in the first levels with a countdown: one line at a time
/// in the first-time banner's place (patch the walls, buy an outer pillar, build a turret), each
/// shown until the player has done it. Done steps are kept in the settings, so they do not come
/// back at a relaunch. It only watches the game: nothing it does changes the play.
/// </summary>
public sealed class LevelGuide : Behaviour
{
    public const int FirstLevel = 2, LastLevel = 3;
    public const string WallsText = "Patch the walls: bring bricks from the factory";
    public const string PillarText = "Buy an OUTER PILLAR: stand in its ring to close a flank";
    public const string TurretText = "Stop on a \u201cBuild a turret\u201d pad: turrets shoot for you";
    public static readonly string[] Lines = { WallsText, PillarText, TurretText };
    const int Walls = 0, Pillar = 1, Turret = 2;

    public GameController GC;
    public GameSettings Settings;
    public WallController[] WallsToPatch;
    /// <summary>Built models of the outer pillars.</summary>
    public SceneObject[] OuterPillars;
    public Stolb_Upgrade_Controller[] TurretPads;
    public SceneObject Banner;
    public UIText Text;
    /// <summary>The walk hint and the first-time notices use the same place: the guide waits while either is up.</summary>
    public SceneObject Hint;
    public FirstTimeNotices Notices;

    int done;                   // without settings (tests, tools) the steps are kept for this run only
    int lastBricks = -1, lastPillars = -1, lastTurrets = -1, lastLevel = -1;
    bool settle = true;
    int showing = -1;

    int Done => Settings != null ? Settings.GuideDone : done;

    /// <summary>The line on screen now, or null.</summary>
    public string Showing => showing >= 0 ? Lines[showing] : null;

    public override void Start()
    {
        if (Banner) Banner.SetActive(false);
    }

    public override void Update()
    {
        int level = GC ? GC.Level : 0;
        bool inRange = level >= FirstLevel && level <= LastLevel && Done != (1 << Lines.Length) - 1;
        if (inRange) Watch(level);
        int step = inRange ? Due() : -1;
        var rt = Runtime.Current;
        // It waits while the last level's "LEVEL CLEARED!" is up: the next level has not begun yet.
        bool cleared = GC && GC.LevelClearText && GC.LevelClearText.ActiveSelf;
        bool up = step >= 0 && !cleared && !rt.IsTimeHeld && !(GC && GC.Defeated) && !(Hint && Hint.ActiveSelf) && !(Notices && Notices.Showing != null);
        showing = up ? step : -1;
        if (up && Text && !ReferenceEquals(Text.Text, Lines[step])) Text.Text = Lines[step];
        if (Banner && Banner.ActiveSelf != up) Banner.SetActive(up);
    }

    // A rise in bricks laid, pillars standing or turret levels is the player's doing; the counts are
    // taken afresh after a defeat or a level change, when the game reloads them itself.
    void Watch(int level)
    {
        if (GC && GC.Defeated) { settle = true; return; }
        int bricks = 0, pillars = 0, turrets = 0;
        if (WallsToPatch != null) foreach (var w in WallsToPatch) if (w) bricks += w.Build_Count;
        if (OuterPillars != null) foreach (var p in OuterPillars) if (p && p.ActiveSelf) pillars++;
        if (TurretPads != null) foreach (var t in TurretPads) if (t) turrets += t.Lvl;
        if (!settle && level == lastLevel)
        {
            if (bricks > lastBricks) Mark(Walls);
            if (pillars > lastPillars) Mark(Pillar);
            if (turrets > lastTurrets) Mark(Turret);
        }
        settle = false;
        lastLevel = level;
        lastBricks = bricks; lastPillars = pillars; lastTurrets = turrets;
    }

    // The first step not done that there is something to do for.
    int Due()
    {
        int d = Done;
        if ((d & 1 << Walls) == 0 && AnyWallShort()) return Walls;
        if ((d & 1 << Pillar) == 0 && OuterPillars != null)
            foreach (var p in OuterPillars) if (p && !p.ActiveSelf) return Pillar;
        if ((d & 1 << Turret) == 0 && TurretPads != null)
            foreach (var t in TurretPads) if (t && t.Lvl == 0) return Turret;
        return -1;
    }

    bool AnyWallShort()
    {
        if (WallsToPatch == null) return false;
        foreach (var w in WallsToPatch)
            if (w && w.IsOpen && w.BuildBox_Bool != null && w.Build_Count < w.BuildBox_Bool.Length) return true;
        return false;
    }

    void Mark(int step)
    {
        int d = Done | 1 << step;
        if (d == Done) return;
        if (Settings != null) Settings.GuideDone = d;
        else done = d;
    }

    /// <summary>Builds the guide's banner where the first-time notices show (the two never show together).</summary>
    public static LevelGuide Create(Scene s, GameWorld w, GameSettings settings, SceneObject holder, Transform hudRoot, FirstTimeNotices notices, Vector2 size, Vector2 at)
    {
        var guide = holder.AddComponent<LevelGuide>();
        guide.GC = w.GC;
        guide.Settings = settings;
        guide.Notices = notices;
        guide.Hint = w.Hint ? w.Hint.SceneObject : null;
        var walls = new WallController[w.Walls.Length];
        for (int i = 0; i < walls.Length; i++) walls[i] = w.Walls[i].WC;
        guide.WallsToPatch = walls;
        guide.OuterPillars = new[] { w.Pillars[0].Built, w.Pillars[w.Pillars.Length - 1].Built };
        var pads = new Stolb_Upgrade_Controller[w.Defense?.Turrets?.Count ?? 0];
        for (int i = 0; i < pads.Length; i++) pads[i] = w.Defense.Turrets[i].Station;
        guide.TurretPads = pads;
        var banner = Widgets.Panel(s, "GuideBanner", hudRoot, Widgets.Bottom, size, at, Palette.UiCard, 0.5f);
        banner.GetComponent<RectTransform>().RaycastTarget = false;
        guide.Banner = banner.SceneObject;
        guide.Text = Widgets.Text(s, "Text", banner.Transform, Widgets.Center, size - new Vector2(20f, 6f), Vector2.Zero, "", 30f, Palette.Gold);
        return guide;
    }
}
