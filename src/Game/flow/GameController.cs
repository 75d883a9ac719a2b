using System.Globalization;
using System.Runtime.CompilerServices;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Enemies;
using Brickhold.Game.Player;

namespace Brickhold.Game.Flow;

/// <summary>
/// Hub of the game scene: owns the balance, the current level and the layout in play; every
/// payment, upgrade purchase, spawn, death and level change passes through it.
/// </summary>
public partial class GameController : Behaviour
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

    bool defeated;
    bool replaying;                     // the layout being built replays a lost level

    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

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

    // --- Feedback: haptics and adverts ---

    const string CellInterLine = "Cell inter";

    public void BrickVibr() => Platform.Haptics.Selection();

    public void ShotVibr() => Platform.Haptics.MediumImpact();

    /// <summary>Offers an advert: in the pause after a cleared level at once, otherwise at the next one.</summary>
    public void ShowInter()
    {
        Ads.Offer();
        // With adverts off there is nothing to tell.
        if (Platform.Sdk?.AdsEnabled != false) Log.Info(CellInterLine);
    }
}
