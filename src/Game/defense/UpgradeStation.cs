using System;
using Brickhold.Engine;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Defense;

/// <summary>
/// An upgrade station: a pad whose menu opens once the character stops on it, shows the level, the
/// price of the next one and what it gives, and buys levels up to the top one. A kind of station
/// says what its levels look like (<see cref="Restore"/>, <see cref="LevelUp"/>); its builder wires
/// it to its kind's menu and its price table.
/// </summary>
public abstract class UpgradeStation : Behaviour
{
    public UIText Lvl_Text;
    public UIText Cost_Text;
    public UIButton BuyButton;
    public SceneObject MaxButton;
    public int Lvl = 1;
    public int[] CostBox;                       // price of each level (index = level − 1), from the balance file
    public GameController GC;
    /// <summary>The station's name and what each level gives, written into the menu's <see cref="Card"/>.</summary>
    public StationSheet Sheet;
    public StationCard Card;
    /// <summary>Layers whose colliders open and close the menu (no tag is tested).</summary>
    public int EnterMask = ~0;

    int Cost;                                   // price of the next level
    string lvlKey;

    internal int Level => Lvl;
    internal int Price => Cost;

    /// <summary>The menu this station opens (shared by the stations of a kind).</summary>
    public abstract SceneObject Menu { get; set; }

    /// <summary>The lowest level a stored value may restore.</summary>
    protected virtual int MinLvl => 1;
    /// <summary>Shows a level restored from the save (in <see cref="Lvl"/>) at the start.</summary>
    protected abstract void Restore();
    /// <summary>Shows the next level, bought from the current one (<see cref="Lvl"/> still the old level).</summary>
    protected abstract void LevelUp();

    /// <summary>The level text of the menu; a kind may show more for its level.</summary>
    protected virtual void ShowLevel()
    {
        if (Lvl_Text) Lvl_Text.Text = StationText.Lvl(Lvl);
    }

    public override void Start()
    {
        lvlKey = SaveKeys.StationLevel(SceneObject.Name);
        if (Progress.HasKey(lvlKey))
        {
            Lvl = Math.Clamp(Progress.GetInt(lvlKey), MinLvl, StationText.MaxLvl);
            Restore();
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
        StationText.Show(Menu);
        MenuOpen = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!StationText.Admits(EnterMask, other)) return;
        StopRoutine(StationStop.Routine);
        MenuOpen = false;
        StationText.Hide(Menu);
        if (GC) GC.LeaveStation(this);
    }

    void UI_Void()
    {
        ShowLevel();
        StationText.Menu(Lvl, CostBox, Cost_Text, BuyButton, MaxButton, ref Cost);
        StationText.Describe(Sheet, Card, Lvl);
    }

    void GCproverkaCost()
    {
        if (GC) GC.StationProverkaCost(this);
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
        LevelUp();
        Lvl++;
        Progress.SetInt(lvlKey ?? SaveKeys.StationLevel(SceneObject.Name), Lvl);
        UI_Void();
        GCproverkaCost();
    }

    /// <summary>Swaps the level models under <paramref name="box"/> (child i is level i + 1) from level <paramref name="from"/> to the next.</summary>
    protected static void NextModel(Transform box, int from)
    {
        StationText.Hide(box, from - 1);
        StationText.Show(box, from);
    }
}
