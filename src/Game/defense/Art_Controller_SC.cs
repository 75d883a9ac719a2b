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
    public int[] CostBox;                       // price table; the step from level L costs entry L−1
    Art_Controller_SC MyController;
    public GameController GC;
    public Transform UpgradeBox;                // child i is the level model of level i+1
    public SceneObject MaxButton;

    public override void Start() { }

    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerExit(Collider other) { }

    void UI_Void() { }

    void GCproverkaCost() { }

    public void ProverkaCen(int Money) { }

    public void UpgradeVoid() { }
}
