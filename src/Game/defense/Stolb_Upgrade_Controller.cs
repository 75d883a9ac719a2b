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
    public int[] CostBox;                       // price table, by level
    Stolb_Upgrade_Controller MyController;
    public GameController GC;
    Transform UpgradeBox;                       // turret mount: child 6 of the parent; child i is level i+1
    public SceneObject MaxButton;
    public SceneObject OBjObj;                  // shown on the pillar until the first turret

    public override void Start() { }

    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerExit(Collider other) { }

    void UI_Void() { }

    void GCproverkaCost() { }

    public void ProverkaCen(int Money) { }

    public void UpgradeVoid() { }
}
