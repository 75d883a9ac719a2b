using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>Factory upgrade station: opens its menu while occupied and speeds up the production animation, levels 1 to 10.</summary>
public class FactoryUpgradeController : Behaviour
{
    public UIText Lvl_Text;
    public UIText Cost_Text;
    public SceneObject UI_Factory_Uprgade_Menu;
    public UIButton BuyButton;
    int Lvl = 1;
    int Cost;                                   // price of the next level
    public int[] CostBox;                       // price table; the step from level L costs entry L
    public float[] SpeedBox;                    // playback speeds of the production animation
    FactoryUpgradeController MyController;
    public GameController GC;
    public Animator Factory_Animator;           // the factory machine's animator
    public SceneObject MaxButton;
    public ParticleEffect PS;                   // played at each upgrade

    public override void Start() { }

    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerExit(Collider other) { }

    void UI_Void() { }

    void GCproverkaCost() { }

    public void ProverkaCen(int Money) { }

    public void UpgradeVoid() { }
}
