using System;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// Factory upgrade station: opens its menu while occupied and speeds up the production animation,
/// levels 1 to 10. Level L plays at SpeedBox[L − 1], level 1 at the animator's own speed (entry 0
/// is never applied), both when buying and when restoring a saved level.
/// </summary>
public class FactoryUpgradeController : Behaviour
{
    public UIText Lvl_Text;
    public UIText Cost_Text;
    public SceneObject UI_Factory_Uprgade_Menu;
    public UIButton BuyButton;
    int Lvl = 1;
    int Cost;                                   // price of the next level
    public int[] CostBox;                       // price of each level (index = level − 1; level 1 is never charged)
    public float[] SpeedBox;                    // playback speed of level L at entry L − 1
    FactoryUpgradeController MyController;
    public GameController GC;
    public Animator Factory_Animator;           // the factory machine's animator
    public SceneObject MaxButton;
    public ParticleEffect PS;                   // played at each upgrade
    /// <summary>The station's name and what each level gives, written into the menu's <see cref="Card"/>.</summary>
    public StationSheet Sheet;
    public StationCard Card;
    /// <summary>Layers whose colliders open and close the menu (no tag is tested).</summary>
    public int EnterMask = ~0;

    string lvlKey;

    internal int Level => Lvl;
    internal int Price => Cost;

    public override void Start()
    {
        MyController = this;
        lvlKey = SceneObject.Name + StationText.LvlSuffix;
        if (Progress.HasKey(lvlKey))
        {
            Lvl = Math.Clamp(Progress.GetInt(lvlKey), 1, StationText.MaxLvl);
            ApplySpeed();
        }
    }

    /// <summary>True while this station's menu is open (from the character's stop on the pad until it leaves).</summary>
    public bool MenuOpen { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (!StationText.Admits(EnterMask, other)) return;
        StartRoutine(StationStop.Routine, StationStop.OpenWhenStill(other.Transform, OpenMenu));
    }

    void OpenMenu()
    {
        if (GC && GC.Defeated) return;          // the lose menu is the only menu while the character is down
        UI_Void();
        GCproverkaCost();
        StationText.Show(UI_Factory_Uprgade_Menu);
        MenuOpen = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!StationText.Admits(EnterMask, other)) return;
        StopRoutine(StationStop.Routine);
        MenuOpen = false;
        StationText.Hide(UI_Factory_Uprgade_Menu);
        if (GC) GC.Active_Factory_Upgrade_Controller = null;
    }

    void UI_Void()
    {
        if (Lvl_Text) Lvl_Text.Text = StationText.Lvl(Lvl);
        StationText.Menu(Lvl, CostBox, Cost_Text, BuyButton, MaxButton, ref Cost);
        StationText.Describe(Sheet, Card, Lvl);
    }

    void GCproverkaCost()
    {
        if (GC) GC.FactoryProverkaCost(MyController);
    }

    public void ProverkaCen(int Money)
    {
        if (BuyButton) BuyButton.Interactable = Money >= Cost;
    }

    public void UpgradeVoid()
    {
        if (Lvl >= StationText.MaxLvl) return;
        if (GC) GC.MoneyMinis(Cost);
        if (PS) PS.Play();
        Lvl++;
        ApplySpeed();
        Progress.SetInt(lvlKey ?? SceneObject.Name + StationText.LvlSuffix, Lvl);
        UI_Void();
        GCproverkaCost();
    }

    /// <summary>The production animation's speed for the current level; level 1 keeps the animator's own.</summary>
    void ApplySpeed()
    {
        if (Factory_Animator) Factory_Animator.Speed = SpeedOf(Lvl, Factory_Animator.Speed, SpeedBox);
    }

    /// <summary>Playback speed of a level: level 1 the animator's own (<paramref name="own"/>), level L entry L − 1 (the last entry past the table's end).</summary>
    internal static float SpeedOf(int level, float own, float[] box) =>
        level < 2 || box == null || box.Length == 0 ? own : box[Math.Min(level - 1, box.Length - 1)];
}
