using Brickhold.Engine;
using Brickhold.Game.Enemies;

namespace Brickhold.Game.Flow;

/// <summary>
/// Feeds the records from the game scene (kills, cleared levels, time played) and shows them where
/// the player looks: "New best: level 23!" on the level summary, "Best: level 23" on the lose menu.
/// Writes the records at every cleared level and defeat, every half minute, and on pause.
/// </summary>
public class RecordsKeeper : Behaviour
{
    public GameController GC;
    public Records Records;
    /// <summary>The lose menu's line, "Best: level 23".</summary>
    public UIText LoseBest;

    const double SaveEvery = 30;
    int attemptKills;                   // kills since the level or its replay began
    double lastReal, savedAt;

    public override void Start()
    {
        Records ??= new Records(null);
        lastReal = savedAt = Runtime.Current.Clock.RealTime;
        if (GC)
        {
            GC.Killed += OnKilled;
            GC.LevelCleared += OnCleared;
            GC.Lost += OnLost;
        }
    }

    public override void OnDestroy()
    {
        if (GC)
        {
            GC.Killed -= OnKilled;
            GC.LevelCleared -= OnCleared;
            GC.Lost -= OnLost;
        }
        Records?.Save();
    }

    void OnKilled(EnemyKind kind)
    {
        attemptKills++;
        Records.Killed();
    }

    void OnCleared(int level)
    {
        bool best = Records.Cleared(level, attemptKills);
        attemptKills = 0;
        Records.Save();
        var title = GC && GC.Summary ? GC.Summary.Title : null;
        if (best && title) title.Text += "   New best: level " + Records.Count(level) + "!";
    }

    void OnLost()
    {
        attemptKills = 0;
        Records.Save();
        if (LoseBest) LoseBest.Text = Records.BestLevel > 0 ? "Best: level " + Records.Count(Records.BestLevel) : "";
    }

    public override void Update()
    {
        var rt = Runtime.Current;
        double now = rt.Clock.RealTime;
        if (!rt.IsTimeHeld) Records.Played(now - lastReal);
        lastReal = now;
        if (now - savedAt >= SaveEvery) { savedAt = now; Records.Save(); }
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) Records.Save();
    }
}
