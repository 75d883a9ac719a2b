using System;
using System.Collections.Generic;
using Brickhold.Engine;
using Brickhold.Game.Content;

namespace Brickhold.Game.Flow;

public partial class GameController
{
    // --- Game start and level loading ---

    public const string LvlKey = SaveKeys.Level;
    /// <summary>Highest level: far past any reachable one, so the counter can never wrap (the last one replays).</summary>
    public const int MaxLevel = 1_000_000;
    const string EnemyTag = "Enemy";
    const string TrackStartedLine = "trackLevelStarted: ";
    const string TrackCompletedLine = "trackLevelCompleted: ";
    const string WavePrefix = "WAVE ";

    readonly List<SceneObject> enemyScratch = new List<SceneObject>();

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
        // A cleared level's caption keeps its number through the level-cleared pause; the next
        // level's number comes with its countdown.
        if (!won) ShowWaveCaption();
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

    void ShowWaveCaption()
    {
        if (WaveText) WaveText.Text = WavePrefix + Lvl.ToString();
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
