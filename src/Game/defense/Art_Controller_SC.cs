using System;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>Artillery upgrade station: opens its menu while occupied and shows the artillery level model, levels 1 to 10.</summary>
public class Art_Controller_SC : Behaviour
{
    public UIText Lvl_Text;
    public UIText Cost_Text;
    public SceneObject UI_Art_Uprgade_Menu;
    public UIButton BuyButton;
    int Lvl = 1;
    int Cost;                                   // price of the next level
    public int[] CostBox;                       // price of each level (index = level − 1; level 1 comes with the piece)
    Art_Controller_SC MyController;
    public GameController GC;
    public Transform UpgradeBox;                // child i is the level model of level i+1
    public SceneObject MaxButton;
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
            StationText.Hide(UpgradeBox, 0);
            StationText.Show(UpgradeBox, Lvl - 1);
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
        StationText.Show(UI_Art_Uprgade_Menu);
        MenuOpen = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!StationText.Admits(EnterMask, other)) return;
        StopRoutine(StationStop.Routine);
        MenuOpen = false;
        StationText.Hide(UI_Art_Uprgade_Menu);
        if (GC) GC.Active_Art_Upgrade_Controller = null;
    }

    void UI_Void()
    {
        if (Lvl_Text) Lvl_Text.Text = StationText.Lvl(Lvl);
        StationText.Menu(Lvl, CostBox, Cost_Text, BuyButton, MaxButton, ref Cost);
        StationText.Describe(Sheet, Card, Lvl);
    }

    void GCproverkaCost()
    {
        if (GC) GC.ArtProverkaCost(MyController);
    }

    public void ProverkaCen(int Money)
    {
        if (BuyButton) BuyButton.Interactable = Money >= Cost;
    }

    public void UpgradeVoid()
    {
        if (Lvl >= StationText.MaxLvl) return;
        if (GC) GC.MoneyMinis(Cost);
        StationText.Hide(UpgradeBox, Lvl - 1);
        StationText.Show(UpgradeBox, Lvl);
        Lvl++;
        Progress.SetInt(lvlKey ?? SceneObject.Name + StationText.LvlSuffix, Lvl);
        UI_Void();
        GCproverkaCost();
    }
}
