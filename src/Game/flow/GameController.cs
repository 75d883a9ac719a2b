using System.Collections;
using Brickhold.Engine;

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
    public int Max_Mobs = 15;           // the wave's quota, pushed by the layout's WaweController
    public UIText MoneyText;
    int Money = 100;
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
    int LvlRandom = 16;                 // layout index used for every level past the end of Lvl_Box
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
    public SceneObject ObuchObjl;       // tutorial guidance, hidden from level 2 on
    bool NextBool;                      // level-started report of this level already sent
    public WallController[] WC_Box;     // walls saved before each countdown, reloaded at a restart

    // --- Game start and level loading ---

    public override void Start() { }

    public void StartVoid() { }

    void LevelLoading() { }

    void LevelGeneration() { }

    void LevelTechnicalLoad() { }

    public void RestartVoid() { }

    public void LoseVoid() { }

    public override void OnApplicationPause(bool paused) { }

    public void DeleteAllSave() { }

    // --- Wallet and purchase arbitration ---

    public void MoneyPlus(int Plus) { }

    public void MoneyMinis(int Minus) { }

    void MoneyToString() { }

    public void StolbBuyZapros(StolbController SC) { }

    public void ArtBuyZapros(ArtBuyController ArtSC) { }

    public void PalatkaBuyZapros(PalatkaController PC_SC) { }

    public void StolbProverkaCost(Stolb_Upgrade_Controller SUC) { }

    public void ArtProverkaCost(Art_Controller_SC Art) { }

    public void FactoryProverkaCost(FactoryUpgradeController FUC) { }

    public void Stolb_Upgrade() { }

    public void Art_Upgrade() { }

    public void Factory_Upgrade() { }

    public void BrickVibr() { }

    public void ShotVibr() { }

    public void ShowInter() { }

    // --- Wave cycle ---

    public void StartWave() { }

    /// <summary>The wave routine: pause, wall save, countdown, spawners on, wave bar.</summary>
    IEnumerator StartWawe() { yield break; }

    public void SpawnMob() { }

    public void MobDeath() { }

    public void EndWawe() { }
}
