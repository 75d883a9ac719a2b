using System;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// Turret upgrade station of a pillar: opens its menu while occupied and swaps the turret level
/// model in the pillar's turret mount, from no turret (level 0) up to level 10.
/// </summary>
public class Stolb_Upgrade_Controller : Behaviour
{
    public UIText Lvl_Text;
    public UIText Cost_Text;
    public SceneObject OpenTurelPanel;          // shown at level 0
    public SceneObject UpgradeTurelPanel;       // shown from level 1
    public SceneObject UI_Stolb_Uprgade_Menu;
    public UIButton BuyButton;
    public int Lvl = 1;                         // 0 = no turret yet; 10 = max
    int Cost;                                   // price of the next level
    public int[] CostBox;                       // price of each level (index = level − 1), from the balance file
    Stolb_Upgrade_Controller MyController;
    public GameController GC;
    Transform UpgradeBox;                       // turret mount: child 6 of the parent; child i is level i+1
    public SceneObject MaxButton;
    public SceneObject OBjObj;                  // shown on the pillar until the first turret
    /// <summary>The station's name and what each level gives, written into the menu's <see cref="Card"/>.</summary>
    public StationSheet Sheet;
    public StationCard Card;
    /// <summary>Layers whose colliders open and close the menu (no tag is tested).</summary>
    public int EnterMask = ~0;

    const int MountChild = 6;
    string lvlKey;

    internal int Price => Cost;

    public override void Start()
    {
        MyController = this;
        var pillar = SceneObject.Parent;
        if (pillar && pillar.ChildCount > MountChild) UpgradeBox = pillar.Transform.GetChild(MountChild);
        lvlKey = SceneObject.Name + StationText.LvlSuffix;
        if (Progress.HasKey(lvlKey))
        {
            Lvl = Math.Clamp(Progress.GetInt(lvlKey), 0, StationText.MaxLvl);
            StationText.Hide(UpgradeBox, 0);
            if (Lvl > 0)
            {
                StationText.Show(UpgradeBox, Lvl - 1);
                StationText.Hide(OBjObj);
            }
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
        StationText.Show(UI_Stolb_Uprgade_Menu);
        MenuOpen = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!StationText.Admits(EnterMask, other)) return;
        StopRoutine(StationStop.Routine);
        MenuOpen = false;
        StationText.Hide(UI_Stolb_Uprgade_Menu);
        if (GC) GC.Active_Stolb_Upgrade_Controller = null;
    }

    void UI_Void()
    {
        if (Lvl > 0)
        {
            if (Lvl_Text) Lvl_Text.Text = StationText.Lvl(Lvl);
            StationText.Hide(OpenTurelPanel);
            StationText.Show(UpgradeTurelPanel);
        }
        else
        {
            StationText.Show(OpenTurelPanel);
            StationText.Hide(UpgradeTurelPanel);
        }
        StationText.Menu(Lvl, CostBox, Cost_Text, BuyButton, MaxButton, ref Cost);
        StationText.Describe(Sheet, Card, Lvl);
    }

    void GCproverkaCost()
    {
        if (GC) GC.StolbProverkaCost(MyController);
    }

    /// <summary>A balance equal to the price allows the purchase.</summary>
    public void ProverkaCen(int Money)
    {
        if (BuyButton) BuyButton.Interactable = Money >= Cost;
    }

    public void UpgradeVoid()
    {
        // The buy button is hidden at the top level; a press from elsewhere must not pass it.
        if (Lvl >= StationText.MaxLvl) return;
        if (GC) GC.MoneyMinis(Cost);
        if (Lvl != 0)
        {
            StationText.Hide(UpgradeBox, Lvl - 1);
            StationText.Show(UpgradeBox, Lvl);
        }
        else
        {
            StationText.Show(UpgradeBox, 0);
            StationText.Hide(OBjObj);
        }
        Lvl++;
        Progress.SetInt(lvlKey ?? SceneObject.Name + StationText.LvlSuffix, Lvl);
        UI_Void();
        GCproverkaCost();
    }
}
