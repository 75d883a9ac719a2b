using System;
using System.Collections;
using System.Globalization;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Feedback;

namespace Brickhold.Game.Flow;

public partial class GameController
{
    // --- Wave cycle ---

    /// <summary>The countdown texts, "00 : 30" down to "00 : 01", built once.</summary>
    internal static readonly string[] CountdownTexts = BuildCountdownTexts();
    /// <summary>A replay's countdown through its notice: the time to the wave, "00 : 33" down to "00 : 31".</summary>
    internal static readonly string[] ReplayLeadTexts = { "00 : 33", "00 : 32", "00 : 31" };

    static readonly WaitSeconds ClearPause = new WaitSeconds(3f);     // level-cleared notice
    static readonly WaitSeconds FirstPause = new WaitSeconds(0.1f);   // first wave after the scene starts
    static readonly WaitSeconds OneSecond = new WaitSeconds(1f);
    static readonly WaitSeconds ComingPause = new WaitSeconds(2f);    // enemies-coming notice
    // The summary of a cleared level outlasts its notice: the 3 s pause and the countdown's first 8 s.
    const float SummarySeconds = 11f;

    static string[] BuildCountdownTexts()
    {
        var t = new string[30];
        for (int i = 0; i < t.Length; i++)
            t[i] = "00 : " + (30 - i).ToString("00", CultureInfo.InvariantCulture);
        return t;
    }

    public const string WaveRoutine = "StartWawe";

    public void StartWave()
    {
        // A wave routine still in its last wait (a wave won, or a replay, within 2 s of the
        // spawners' start) would otherwise end the new one when it finishes.
        StopRoutine(WaveRoutine);
        // What a replaced routine had put up goes with it; the new one shows its own.
        Hide(LevelClearText);
        Hide(ReplayText);
        Hide(Timer_Object);
        Hide(EnemyComingText_Object);
        if (Summary) Summary.Hide();
        Ads.Close();
        StartRoutine(WaveRoutine, StartWawe());
    }

    /// <summary>The wave routine: pause, wall save, countdown, spawners on, wave bar.</summary>
    IEnumerator StartWawe()
    {
        wavePhase = WavePhase.Pause;
        StopSpawners(EnemySpawner_Box);
        bool cleared = Loading;
        bool replay = replaying;
        // A replay of a lost level is no cleared level: it says so with its own notice.
        var notice = replay ? ReplayText : LevelClearText;
        if (cleared)
        {
            if (PC) PC.StartHeal();
            Show(notice);
            if (!replaying) Sounds.Play(Sounds.LevelCleared);
            if (won && !replaying)
            {
                if (Summary) Summary.Show(SummarySeconds);
                Ads.Open();
            }
            won = false;
            if (replay)
            {
                // After a restart the countdown is up at once, beside the notice: the player sees
                // how long there is before the wave from the first moment.
                Show(Timer_Object);
                for (int i = 0; i < ReplayLeadTexts.Length; i++)
                {
                    if (Timer_Text) Timer_Text.Text = ReplayLeadTexts[i];
                    yield return OneSecond;
                }
            }
            else yield return ClearPause;
        }
        else yield return FirstPause;

        if (cleared)
        {
            Hide(notice);
            Ads.Close();
        }
        ShowWaveCaption();
        SaveWalls();
        wavePhase = WavePhase.Countdown;
        Show(Timer_Object);
        SetTimer(0);
        yield return OneSecond;

        for (int i = 1; i < CountdownTexts.Length; i++)
        {
            SetTimer(i);
            yield return OneSecond;
        }

        ReleaseWave();
        yield return ComingPause;
        EndComing();
    }

    enum WavePhase { None, Pause, Countdown, Coming }
    WavePhase wavePhase;

    /// <summary>True from a cleared level's pause to the end of the countdown: the wave may be started at once.</summary>
    public bool CountingDown => wavePhase == WavePhase.Pause || wavePhase == WavePhase.Countdown;

    /// <summary>
    /// Starts the counting-down wave at once, doing what the rest of the pause and the countdown
    /// would have done: the notice goes, the walls are saved (if the pause had not got there yet),
    /// the spawners start and the enemies-coming notice shows.
    /// </summary>
    public void StartNow()
    {
        if (!CountingDown || defeated) return;
        StopRoutine(WaveRoutine);
        if (wavePhase == WavePhase.Pause)
        {
            Hide(LevelClearText);
            Hide(ReplayText);
            Ads.Close();
            ShowWaveCaption();
            SaveWalls();
        }
        ReleaseWave();
        StartRoutine(WaveRoutine, Coming());
    }

    IEnumerator Coming()
    {
        yield return ComingPause;
        EndComing();
    }

    void SaveWalls()
    {
        if (WC_Box != null)
            for (int i = 0; i < WC_Box.Length; i++) if (WC_Box[i]) WC_Box[i].SaveVoid();
    }

    // The countdown's end: the spawners start under the enemies-coming notice.
    void ReleaseWave()
    {
        wavePhase = WavePhase.Coming;
        Hide(Timer_Object);
        Show(EnemyComingText_Object);
        Sounds.Play(Sounds.WaveStart);
        if (EnemySpawner_Box != null)
            for (int i = 0; i < EnemySpawner_Box.Length; i++) if (EnemySpawner_Box[i]) EnemySpawner_Box[i].StartVoid();
    }

    void EndComing()
    {
        wavePhase = WavePhase.None;
        Hide(EnemyComingText_Object);
        Show(WaveSlider_Object);
        StopRoutine(WaveRoutine);
    }

    void SetTimer(int i)
    {
        if (Timer_Text) Timer_Text.Text = CountdownTexts[i];
        if (i >= CountdownTexts.Length - 3) Sounds.Play(Sounds.CountdownTick);
    }

    static void StopSpawners(EnemySpawner[] box)
    {
        if (box == null) return;
        for (int i = 0; i < box.Length; i++) if (box[i]) box[i].StopVoid();
    }

    public void SpawnMob()
    {
        Mob_Spawn++;
        Mob_Count++;
        if (Mob_Count == Max_Mobs)
        {
            StopSpawners(EnemySpawner_Box);
            StopSpawners(EnemySpawner_Box_Obuch);
        }
    }

    /// <summary>Every enemy death, with its kind (records and kill counts listen).</summary>
    public event Action<EnemyKind> Killed;

    public void MobDeath() => MobDeath(EnemyKind.Ordinary);

    public void MobDeath(EnemyKind kind)
    {
        Mob_Spawn--;
        if (Summary) Summary.Kill(kind);
        Killed?.Invoke(kind);
        if (WaveSlider) WaveSlider.Value -= 1;
        if (Mob_Spawn == 0) EndWawe();
    }

}
