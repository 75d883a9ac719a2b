using System;
using System.Globalization;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Enemies;

namespace Brickhold.Game.Flow;

/// <summary>The figures of one level's winning attempt, from its start to the moment it was cleared; <see cref="Tries"/> counts the attempts, the winning one included.</summary>
public readonly record struct LevelFigures(int Level, int Kills, int CoinsEarned, int CoinsSpent, int BricksLaid, double Seconds, int Tries = 1,
    int RunnerKills = 0, int BruteKills = 0);

/// <summary>
/// Counts what happens in the level in play (kills, coins earned and spent, bricks laid, time) and,
/// once it is cleared, shows those figures, titled with the level they sum up, from the level-cleared
/// notice on for a while into the next countdown. The game controller reports kills and coins, brick
/// flights report each brick laid in a wall. A replay after a defeat starts the count again: the
/// summary covers the winning attempt and says how many tries it took. Showing it changes no timing:
/// it goes by itself, or as soon as a station menu it would cover opens; the pause menu shows the
/// last one again on request.
/// </summary>
public class LevelSummary : Behaviour
{
    /// <summary>The summary box under the notice, hidden until a cleared level shows it.</summary>
    public SceneObject Panel;
    /// <summary>Its title, "Level 2 cleared".</summary>
    public UIText Title;
    /// <summary>Its two lines: kills, bricks and time; coins earned and spent.</summary>
    public UIText[] Lines;
    /// <summary>The level-cleared notice: the box sits at <see cref="Below"/> it while it shows, then moves up to <see cref="Raised"/>, its place.</summary>
    public SceneObject Notice;
    public Vector2 Below, Raised;
    /// <summary>Added to its place while a station menu is open, so the box keeps clear of it.</summary>
    public Vector2 StationShift;
    /// <summary>Its station menus: the summary gives way for good once one opens after it (it would cover it).</summary>
    public GameController GC;

    int kills, earned, spent, bricks;
    int tries = 1;
    int runners, brutes;                // of the kills: the endless kinds
    double startedAt;
    bool started;
    double hideAt;
    RectTransform box;
    bool stationOpen;                   // a station menu was open at the last look

    /// <summary>The figures of the last cleared level, or none yet.</summary>
    public LevelFigures? Last { get; private set; }

    public override void Start() => Begin();

    void Begin()
    {
        tries = 1;
        Count();
    }

    void Count()
    {
        kills = earned = spent = bricks = 0;
        runners = brutes = 0;
        startedAt = Time.TimeD;
        started = true;
    }

    public void Kill() => Kill(EnemyKind.Ordinary);

    public void Kill(EnemyKind kind)
    {
        kills++;
        if (kind == EnemyKind.Runner) runners++;
        else if (kind == EnemyKind.Brute) brutes++;
    }

    public void Earned(int coins) { if (coins > 0) earned += coins; }

    public void Spent(int coins) { if (coins > 0) spent += coins; }

    /// <summary>Coins given back (an overpaid pad): they were neither earned nor spent.</summary>
    public void Refund(int coins)
    {
        if (coins <= 0) return;
        earned = Math.Max(0, earned - coins);
        spent = Math.Max(0, spent - coins);
    }

    public void Laid() => bricks++;

    /// <summary>The level in play is replayed after a defeat: the lost attempt's figures are dropped and the new one counts from now.</summary>
    public void Retry()
    {
        tries++;
        Count();
    }

    /// <summary>Level <paramref name="level"/> is cleared: its figures are kept and written, and the next level's count begins.</summary>
    public void Close(int level)
    {
        double seconds = started ? Math.Max(0, Time.TimeD - startedAt) : 0;
        var f = new LevelFigures(level, kills, earned, spent, bricks, seconds, tries, runners, brutes);
        Last = f;
        Write(f);
        Begin();
    }

    /// <summary>Shows the last figures for <paramref name="seconds"/> of game time.</summary>
    public void Show(float seconds)
    {
        if (!Panel) return;
        Panel.SetActive(true);
        hideAt = Time.TimeD + seconds;
        stationOpen = StationMenuOpen();
    }

    public override void Update()
    {
        if (!Panel || !Panel.ActiveSelf) return;
        bool station = StationMenuOpen();
        bool opened = station && !stationOpen;
        stationOpen = station;
        if (Time.TimeD >= hideAt || opened) { Panel.SetActive(false); return; }
        // Clear of the middle of the yard once the notice above it has gone.
        box ??= Panel.GetComponent<RectTransform>();
        // Beside an open station menu in either place: raised, it would still reach the menu's corner.
        if (Notice && box != null) box.AnchoredPosition = (Notice.ActiveSelf ? Below : Raised) + (station ? StationShift : Vector2.Zero);
    }

    public void Hide() { if (Panel) Panel.SetActive(false); }

    bool StationMenuOpen() =>
        GC && GC.ActiveStation;

    void Write(LevelFigures f)
    {
        if (Title) Title.Text = TitleOf(f);
        if (Lines == null) return;
        if (Lines.Length > 0 && Lines[0]) Lines[0].Text = LineOf(f, 0);
        if (Lines.Length > 1 && Lines[1]) Lines[1].Text = LineOf(f, 1);
    }

    /// <summary>"Level 9 cleared", or "Level 9 cleared after 3 tries" when it was replayed.</summary>
    public static string TitleOf(in LevelFigures f) =>
        "Level " + N(f.Level) + " cleared" + (f.Tries > 1 ? " after " + N(f.Tries) + " tries" : "");

    /// <summary>The summary's lines: 0 kills, bricks and time; 1 coins earned and spent.</summary>
    public static string LineOf(in LevelFigures f, int line) => line == 0
        ? "Kills " + N(f.Kills) + KindsText(f) + "     Bricks laid " + N(f.BricksLaid) + "     Game time " + Clock(f.Seconds)
        : "Coins earned " + N(f.CoinsEarned) + "     Coins spent " + N(f.CoinsSpent);

    static string N(int n) => Records.Count(n);

    // The endless kinds among the kills, where there were any: " (6 runners, 1 brute)".
    static string KindsText(LevelFigures f)
    {
        if (f.RunnerKills == 0 && f.BruteKills == 0) return "";
        string r = f.RunnerKills > 0 ? N(f.RunnerKills) + (f.RunnerKills == 1 ? " runner" : " runners") : null;
        string b = f.BruteKills > 0 ? N(f.BruteKills) + (f.BruteKills == 1 ? " brute" : " brutes") : null;
        return " (" + (r != null && b != null ? r + ", " + b : r ?? b) + ")";
    }


    /// <summary>Minutes and seconds, "1:05"; whole seconds, rounded down.</summary>
    internal static string Clock(double seconds)
    {
        long s = (long)Math.Floor(seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
