using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Runtime.CompilerServices;
using Brickhold.Engine;
using Brickhold.Game.Content;

namespace Brickhold.Game;

/// <summary>
/// Hub of the game scene: owns the balance, the current level and the layout in play; every
/// payment, upgrade purchase, spawn, death and level change passes through it.
/// </summary>
public class GameController : Behaviour
{
    /// <summary>Advert placement offered after an upgrade purchase.</summary>
    public const string nativeInter = "ad_interstitial_native";

    int Mob_Spawn;                      // enemies of this wave alive now
    int Mob_Count;                      // enemies spawned in this wave
    public int Max_Mobs = Content.Levels.Curve[1].Quota;  // the wave's quota, pushed by the layout's WaweController (the tutorial's until then)
    public UIText MoneyText;
    int Money = Content.BalanceFile.Current.Wallet.StartMoney;
    public UISlider WaveSlider;         // enemies still to kill
    public UIText WaveText;             // "WAVE " + level
    public PlayerController PC;
    public StolbController[] StolbControllers;
    public WallController[] WallControllers;
    public bool Loading;                // start-up loading finished; walls take blows only then
    int vibr;                           // pillar payments since the last brick tick
    int vibr2;                          // artillery and tent payments since the last brick tick
    public Stolb_Upgrade_Controller Active_Stolb_Upgrade_Controller;
    public Art_Controller_SC Active_Art_Upgrade_Controller;
    public FactoryUpgradeController Active_Factory_Upgrade_Controller;
    int Lvl = 1;
    public SceneObject[] Lvl_Box;       // level layouts by level number; 0 unused, 1 stays hidden
    SceneObject Lvl_Object;             // clone of the layout in play
    public SceneObject[] UI_Panel_Box;  // panels hidden at a restart
    public SceneObject Wave_Obuch;      // tutorial layout, used for level 1
    public SceneObject LoseMenu;
    public EnemySpawner[] EnemySpawner_Box;
    public EnemySpawner[] EnemySpawner_Box_Obuch;
    public SceneObject[] ArtBox;        // shown from level 2 on
    public SceneObject WaveSlider_Object;
    public SceneObject Timer_Object;
    public UIText Timer_Text;
    public SceneObject EnemyComingText_Object;
    public SceneObject LevelClearText;
    public SceneObject ReplayText;      // the notice shown instead of LevelClearText when a lost level is replayed
    public SceneObject ObuchObjl;       // tutorial guidance, hidden from level 2 on
    bool NextBool;                      // level-started report of this level already sent
    public WallController[] WC_Box;     // walls saved before each countdown, reloaded at a restart
    /// <summary>The cleared level's figures, shown with the level-cleared notice; may be none.</summary>
    public LevelSummary Summary;
    /// <summary>Adverts wait for the pause after a cleared level.</summary>
    public readonly AdBreak Ads = new AdBreak();
    bool won;                           // the coming level-cleared notice follows a won level (not a replay)

    /// <summary>Read-only views of the run-time state, for the HUD, the bot and run reports.</summary>
    public int Balance => Money;
    public int Level => Lvl;
    public int AliveEnemies => Mob_Spawn;
    public int SpawnedEnemies => Mob_Count;
    /// <summary>True from the character's fall until the restart: no other menu opens or buys meanwhile.</summary>
    public bool Defeated => defeated;

    /// <summary>The highest balance kept; a larger sum stops here instead of wrapping negative.</summary>
    public const int MaxMoney = 999_999_999;

    bool defeated;
    bool replaying;                     // the layout being built replays a lost level

    // --- Game start and level loading ---

    public const string LvlKey = "Lvl";
    /// <summary>Highest level: far past any reachable one, so the counter can never wrap (the last one replays).</summary>
    public const int MaxLevel = 1_000_000;
    public const string MoneyKey = "Money";
    const string EnemyTag = "Enemy";
    const string TrackStartedLine = "trackLevelStarted: ";
    const string TrackCompletedLine = "trackLevelCompleted: ";
    const string CellInterLine = "Cell inter";
    const string WavePrefix = "WAVE ";

    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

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

    readonly List<SceneObject> enemyScratch = new List<SceneObject>();

    static string[] BuildCountdownTexts()
    {
        var t = new string[30];
        for (int i = 0; i < t.Length; i++)
            t[i] = "00 : " + (30 - i).ToString("00", CultureInfo.InvariantCulture);
        return t;
    }

    public override void Start()
    {
        // Every number the game turns into text is formatted the en-US way from here on.
        CultureInfo.CurrentCulture = EnUs;
        CultureInfo.CurrentUICulture = EnUs;
        if (erasing.TryGetValue(Runtime.Current, out _))
        {
            // A fresh game asked for by the player: whatever the old scene wrote since is dropped too.
            erasing.Remove(Runtime.Current);
            Progress.DeleteAll();
        }
        if (Progress.HasKey(LvlKey))
        {
            Lvl = Progress.GetInt(LvlKey);
            // A damaged value must not index outside the layouts; level 1 is the tutorial. The
            // mended value is what is kept, so the file says what is played.
            if (Lvl < 1) { Lvl = 1; Progress.SetInt(LvlKey, Lvl); }
            if (Lvl > MaxLevel) { Lvl = MaxLevel; Progress.SetInt(LvlKey, Lvl); }
        }
        else
        {
            KeepAsideBeforeWipe();
            Progress.DeleteAll();
            // The new game records its level at once: what the tutorial earns is then this game's
            // own progress, and the next start resumes it instead of taking it for a foreign store.
            Progress.SetInt(LvlKey, Lvl);
        }
        if (Lvl >= 2) Hide(ObuchObjl);
        StartVoid();
    }

    // A store without a level that still holds values is someone's progress: keep a copy before the wipe.
    static void KeepAsideBeforeWipe()
    {
        var store = Runtime.Current.Store;
        if (store == null || store.Snapshot().Count == 0) return;
        string kept = store.KeepAside();
        if (kept != null) Log.Warn("progress held no level; kept it as " + kept + " and started at level 1");
        else Log.Warn("progress held no level; its values were wiped and the game started at level 1");
    }

    public void StartVoid()
    {
        if (Progress.HasKey(MoneyKey))
        {
            int saved = Progress.GetInt(MoneyKey);
            Money = Math.Clamp(saved, 0, MaxMoney);
            if (Money != saved) Progress.SetInt(MoneyKey, Money);
        }
        MoneyToString();
        LevelLoading();
        // Every pillar and wall is prepared before any is loaded, and pillars load before walls:
        // a wall's loading asks its two pillars to re-examine themselves.
        if (StolbControllers != null)
            for (int i = 0; i < StolbControllers.Length; i++) if (StolbControllers[i]) StolbControllers[i].PreLoading();
        if (WallControllers != null)
            for (int i = 0; i < WallControllers.Length; i++) if (WallControllers[i]) WallControllers[i].PreLoading();
        if (StolbControllers != null)
            for (int i = 0; i < StolbControllers.Length; i++) if (StolbControllers[i]) StolbControllers[i].Loading();
        if (WallControllers != null)
            for (int i = 0; i < WallControllers.Length; i++) if (WallControllers[i]) WallControllers[i].Loading(Lvl);
        Loading = true;
    }

    /// <summary>Index of the layout used past the end of the list: the later layouts in turn.</summary>
    int OverflowIndex() => EndlessWaves.LayoutIndex(Lvl, Lvl_Box.Length);

    void LevelLoading()
    {
        int index;
        SceneObject template;
        int count = Lvl_Box?.Length ?? 0;
        if (Lvl > count - 1)
        {
            index = count > 0 ? OverflowIndex() : -1;
            template = index >= 0 ? Lvl_Box[index] : null;
        }
        else
        {
            index = Lvl;
            template = Lvl == 1 ? Wave_Obuch : Lvl_Box[Lvl];
        }
        BuildLayout(index, template);
    }

    void LevelGeneration()
    {
        int count = Lvl_Box?.Length ?? 0;
        int index = Lvl > count - 1 ? (count > 0 ? OverflowIndex() : -1) : Lvl;
        BuildLayout(index, index >= 0 ? Lvl_Box[index] : null);
    }

    // Shared tail of both builders: one layout in play at a time, the used entry stays hidden.
    void BuildLayout(int index, SceneObject template)
    {
        if (Lvl_Object)
        {
            Lvl_Object.SetActive(false);
            Destroy(Lvl_Object);
        }
        Lvl_Object = null;
        if (index >= 0) Hide(Lvl_Box[index]);
        if (template)
        {
            EndlessWaves.Prepare(template, Lvl);
            Lvl_Object = Instantiate(template);
            Lvl_Object.SetActive(true);
        }
        LevelTechnicalLoad();
    }

    void LevelTechnicalLoad()
    {
        if (WaveText) WaveText.Text = WavePrefix + Lvl.ToString();
        if (Lvl >= 2)
        {
            Mob_Spawn = 0;
            Mob_Count = 0;
            if (ArtBox != null)
                for (int i = 0; i < ArtBox.Length; i++) Show(ArtBox[i]);
            Hide(ObuchObjl);
            StartWave();
        }
        Hide(WaveSlider_Object);
        if (!NextBool)
        {
            Platform.Sdk.TrackLevelStarted(Lvl);
            Log.Info(TrackStartedLine + Lvl.ToString());
            NextBool = true;
        }
    }

    public void RestartVoid()
    {
        defeated = false;
        if (WC_Box != null)
            for (int i = 0; i < WC_Box.Length; i++) if (WC_Box[i]) WC_Box[i].ReloadVoid();
        var scene = SceneObject ? SceneObject.Scene : Scene.Current;
        if (scene != null)
        {
            enemyScratch.Clear();
            scene.FindAllWithTag(EnemyTag, enemyScratch);
            for (int i = 0; i < enemyScratch.Count; i++) Destroy(enemyScratch[i]);
            enemyScratch.Clear();
        }
        if (UI_Panel_Box != null)
            for (int i = 0; i < UI_Panel_Box.Length; i++) Hide(UI_Panel_Box[i]);
        if (PC) PC.ResetVoid();
        if (Summary) Summary.Retry();
        // A replay is a new attempt: it is reported as a started level and gets its own notice.
        NextBool = false;
        replaying = true;
        LevelLoading();
        replaying = false;
        Mob_Spawn = 0;
        Mob_Count = 0;
        Hide(LoseMenu);
    }

    /// <summary>The character's fall (speed and records listen).</summary>
    public event Action Lost;
    /// <summary>A level cleared, with its number, once its summary is closed (speed and records listen).</summary>
    public event Action<int> LevelCleared;

    public void LoseVoid()
    {
        defeated = true;
        Lost?.Invoke();
        CloseStationMenus();
        if (Summary) Summary.Hide();
        Platform.Sdk.TrackLevelCompleted(Lvl, 0, false);
        Log.Info(TrackCompletedLine + Lvl.ToString());
    }

    // The lose menu is the only menu while the character is down: any open station menu goes, and
    // no station stays registered to have its buy button re-enabled by a kill reward.
    void CloseStationMenus()
    {
        if (Active_Stolb_Upgrade_Controller) Hide(Active_Stolb_Upgrade_Controller.UI_Stolb_Uprgade_Menu);
        if (Active_Art_Upgrade_Controller) Hide(Active_Art_Upgrade_Controller.UI_Art_Uprgade_Menu);
        if (Active_Factory_Upgrade_Controller) Hide(Active_Factory_Upgrade_Controller.UI_Factory_Uprgade_Menu);
        Active_Stolb_Upgrade_Controller = null;
        Active_Art_Upgrade_Controller = null;
        Active_Factory_Upgrade_Controller = null;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) Progress.Save();
    }

    public void DeleteAllSave() => Progress.DeleteAll();

    // Runtimes whose next game scene must start from an empty store (see NewGame).
    static readonly ConditionalWeakTable<Runtime, object> erasing = new ConditionalWeakTable<Runtime, object>();

    /// <summary>
    /// Erases every saved value and starts a fresh game at once: the game scene is rebuilt at the
    /// end of this frame (level 1, the starting balance, the tutorial). The store is emptied now and
    /// again when the new scene starts, so nothing the old scene does in its last frame survives.
    /// Settings live in their own file and are kept.
    /// </summary>
    public void NewGame()
    {
        Progress.DeleteAll();
        Progress.Save();
        erasing.AddOrUpdate(Runtime.Current, this);
        var scene = SceneObject ? SceneObject.Scene : Scene.Current;
        SceneManager.LoadScene(scene != null ? scene.BuildIndex : 1);
    }

    static void Show(SceneObject o) { if (o) o.SetActive(true); }
    static void Hide(SceneObject o) { if (o) o.SetActive(false); }

    // --- Wallet and purchase arbitration ---

    /// <summary>
    /// The balance after a change, summed without overflow and capped at <see cref="MaxMoney"/>.
    /// Payments are checked against the balance by their callers, so the floor is left to them.
    /// </summary>
    static int Clamped(long money) => money > MaxMoney ? MaxMoney : money < int.MinValue ? int.MinValue : (int)money;

    public void MoneyPlus(int Plus)
    {
        Money = Clamped((long)Money + Plus);
        if (Summary) Summary.Earned(Plus);
        Progress.SetInt(MoneyKey, Money);
        MoneyToString();
    }

    public void MoneyMinis(int Minus)
    {
        Money = Clamped((long)Money - Minus);
        if (Summary) Summary.Spent(Minus);
        Progress.SetInt(MoneyKey, Money);
        MoneyToString();
    }

    void MoneyToString()
    {
        if (MoneyText) MoneyText.Text = FormatMoney(Money);
        if (Active_Stolb_Upgrade_Controller) Active_Stolb_Upgrade_Controller.ProverkaCen(Money);
        if (Active_Art_Upgrade_Controller) Active_Art_Upgrade_Controller.ProverkaCen(Money);
        if (Active_Factory_Upgrade_Controller) Active_Factory_Upgrade_Controller.ProverkaCen(Money);
    }

    /// <summary>
    /// The money text of a balance: every coin up to 999,999 (with thousands separators, so it reads
    /// against prices), then millions in single precision, "2.3KK".
    /// </summary>
    internal static string FormatMoney(int money)
    {
        if (money < 1000000) return money.ToString("#,0", CultureInfo.InvariantCulture);
        float a = MathF.Floor((float)money);
        return (a / 1000000f).ToString("F1", CultureInfo.InvariantCulture) + "KK";
    }

    public void StolbBuyZapros(StolbController SC)
    {
        // A fallen character buys nothing, even lying on a spot.
        if (defeated || Money <= 0) return;
        MoneyMinis(1);
        Sounds.Play(Sounds.CoinPay);
        vibr++;
        if (vibr == 2)
        {
            vibr = 0;
            BrickVibr();
        }
        if (SC) SC.StolbSuccsefullBuy();
    }

    public void ArtBuyZapros(ArtBuyController ArtSC)
    {
        // A fallen character buys nothing, even lying on a spot.
        if (defeated || Money <= 0) return;
        int pay = SpotPayment();
        MoneyMinis(pay);
        Sounds.Play(Sounds.CoinPay);
        if (ArtSC) ArtSC.ArtSuccsefullBuy(pay);
        SpotTick();
    }

    public void PalatkaBuyZapros(PalatkaController PC_SC)
    {
        // A fallen character buys nothing, even lying on a spot.
        if (defeated || Money <= 0) return;
        int pay = SpotPayment();
        MoneyMinis(pay);
        Sounds.Play(Sounds.CoinPay);
        if (PC_SC) PC_SC.PalatkaSuccsefullBuy(pay);
        SpotTick();
    }

    // A pay-in spot's tick: its coins, or one while the balance is lower.
    int SpotPayment()
    {
        int coins = Content.BalanceFile.Current.Wallet.SpotCoinsPerTick;
        return Money < coins ? 1 : coins;
    }

    // Artillery and tent payments share one tick counter.
    void SpotTick()
    {
        vibr2++;
        if (vibr2 == 2)
        {
            vibr2 = 0;
            BrickVibr();
        }
    }

    public void StolbProverkaCost(Stolb_Upgrade_Controller SUC)
    {
        if (!SUC) return;
        SUC.ProverkaCen(Money);
        Active_Stolb_Upgrade_Controller = SUC;
    }

    public void ArtProverkaCost(Art_Controller_SC Art)
    {
        if (!Art) return;
        Art.ProverkaCen(Money);
        Active_Art_Upgrade_Controller = Art;
    }

    public void FactoryProverkaCost(FactoryUpgradeController FUC)
    {
        if (!FUC) return;
        FUC.ProverkaCen(Money);
        Active_Factory_Upgrade_Controller = FUC;
    }

    public void Stolb_Upgrade()
    {
        if (defeated || !Active_Stolb_Upgrade_Controller) return;
        Active_Stolb_Upgrade_Controller.UpgradeVoid();
        UpgradeFeedback(Active_Stolb_Upgrade_Controller);
        BrickVibr();
        ShowInter();
    }

    public void Art_Upgrade()
    {
        if (defeated || !Active_Art_Upgrade_Controller) return;
        Active_Art_Upgrade_Controller.UpgradeVoid();
        UpgradeFeedback(Active_Art_Upgrade_Controller);
        BrickVibr();
        ShowInter();
    }

    public void Factory_Upgrade()
    {
        if (defeated || !Active_Factory_Upgrade_Controller) return;
        Active_Factory_Upgrade_Controller.UpgradeVoid();
        UpgradeFeedback(Active_Factory_Upgrade_Controller);
        BrickVibr();
        ShowInter();
    }

    static void UpgradeFeedback(Component station)
    {
        Sounds.Play(Sounds.Upgrade);
        if (station) Effects.Upgrade(station.Transform.Position + System.Numerics.Vector3.UnitY);
    }

    public void BrickVibr() => Platform.Haptics.Selection();

    public void ShotVibr() => Platform.Haptics.MediumImpact();

    /// <summary>Offers an advert: in the pause after a cleared level at once, otherwise at the next one.</summary>
    public void ShowInter()
    {
        Ads.Offer();
        // With adverts off there is nothing to tell.
        if (Platform.Sdk?.AdsEnabled != false) Log.Info(CellInterLine);
    }

    // --- Wave cycle ---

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

    public void EndWawe()
    {
        Platform.Sdk.TrackLevelCompleted(Lvl, 0, true);
        Log.Info(TrackCompletedLine + Lvl.ToString());
        if (Summary) Summary.Close(Lvl);
        LevelCleared?.Invoke(Lvl);
        won = true;
        if (Lvl < MaxLevel) Lvl++;
        Progress.SetInt(LvlKey, Lvl);
        NextBool = false;
        LevelGeneration();
    }
}
