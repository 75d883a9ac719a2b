using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;

namespace Brickhold.Game.Flow;

/// <summary>
/// One-line notices shown once per game (kept in the progress, so a fresh game shows them again):
/// the endless waves beginning at level 17, and each new enemy kind the first time one comes. They
/// show one after another in a banner low on the screen, for a few seconds of real time each (so
/// they stay readable at ×3).
/// </summary>
public class FirstTimeNotices : Behaviour
{
    public GameController GC;
    public EnemySpawner[] Spawners;
    public SceneObject Banner;
    public UIText Text;
    /// <summary>The first-start walk hint (active until the character has walked) sits where the banner does: a notice waits until it has gone.</summary>
    public SceneObject Hint;

    public const string EndlessKey = SaveKeys.SeenEndless, RunnerKey = SaveKeys.SeenRunner, BruteKey = SaveKeys.SeenBrute;
    public const string EndlessText = "The campaign is won! From here the waves rise without end.";
    public const string RunnerText = "Runners: fast and light, they come in packs.";
    public const string BruteText = "Brute: slow and armoured, it smashes several bricks a blow.";
    public const double ShowSeconds = 6;

    static readonly string[] Keys = { EndlessKey, RunnerKey, BruteKey };
    static readonly string[] Lines = { EndlessText, RunnerText, BruteText };
    readonly bool[] due = new bool[3];
    SceneObject[] lastSeen;
    int showing = -1;
    double hideAt, lastReal;

    public override void Start()
    {
        lastSeen = new SceneObject[Spawners?.Length ?? 0];
        if (Banner) Banner.SetActive(false);
    }

    public override void Update()
    {
        if (GC && GC.Level >= EndlessWaves.FirstLevel) Due(0);
        if (Spawners != null)
            for (int i = 0; i < Spawners.Length; i++)
            {
                var sp = Spawners[i];
                if (!sp) continue;
                var e = sp.LastEnemy;
                if (ReferenceEquals(e, lastSeen[i]) || !e) continue;
                lastSeen[i] = e;
                var ec = e.GetComponent<EnemyController>();
                if (ec && ec.Kind == EnemyKind.Runner) Due(1);
                else if (ec && ec.Kind == EnemyKind.Brute) Due(2);
            }

        var rt = Runtime.Current;
        double now = rt.Clock.RealTime, held = now - lastReal;
        lastReal = now;
        // Under the pause menu or an advert a notice waits, hidden, and keeps the time it had left.
        if (rt.IsTimeHeld)
        {
            if (showing >= 0) hideAt += held;
            if (Banner && Banner.ActiveSelf) Banner.SetActive(false);
            return;
        }
        // The lose menu is the only thing on screen while the character is down: a notice waits for the replay.
        if (GC && GC.Defeated)
        {
            if (showing >= 0) { due[showing] = true; showing = -1; }
            if (Banner && Banner.ActiveSelf) Banner.SetActive(false);
            return;
        }
        if (showing >= 0 && now < hideAt)
        {
            if (Banner && !Banner.ActiveSelf) Banner.SetActive(true);
            return;
        }
        showing = -1;
        if (Hint && Hint.ActiveSelf)
        {
            if (Banner && Banner.ActiveSelf) Banner.SetActive(false);
            return;
        }
        for (int i = 0; i < due.Length; i++)
        {
            if (!due[i]) continue;
            due[i] = false;
            showing = i;
            hideAt = now + ShowSeconds;
            if (Text) Text.Text = Lines[i];
            break;
        }
        if (Banner && Banner.ActiveSelf != showing >= 0) Banner.SetActive(showing >= 0);
    }

    // Marks a notice to show if this game has not shown it yet.
    void Due(int i)
    {
        if (Progress.GetInt(Keys[i]) != 0) return;
        Progress.SetInt(Keys[i], 1);
        due[i] = true;
    }

    /// <summary>The notice on screen now, or null.</summary>
    public string Showing => showing >= 0 ? Lines[showing] : null;
}
