using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// A wall segment of numbered places between two pillars: opens when both pillars stand, is
/// filled brick by brick by the bag and assistants, knocked down band by band by enemies, and
/// saved and restored through the progress store.
/// </summary>
public class WallController : Behaviour
{
    public bool StartBuy;                       // in level 1 the wall starts complete
    public SceneObject Stolb_1;                 // built model inside the first pillar
    public SceneObject Stolb_2;                 // built model inside the second pillar
    StolbController Stolb_1_Controller;
    StolbController Stolb_2_Controller;
    Label3D BuildText;                          // count label (child 2)
    SceneObject[] BuildBox_GameObject;          // laid brick of each place
    public bool[] BuildBox_Bool;                // per place: claimed (landed or on its way)
    Transform[] BuildBox_Transform;             // the places
    public int Build_Count;                     // claimed places; the count saved and restored
    WallController MyController;
    BoxCollider MyCollider;                     // trigger volume for the character
    SceneObject SpriteBuild;                    // build marker (child 1)
    ParticleEffect PSsys;                       // completion effect (child 3)
    Transform MyTransform;
    public bool ObuchBool;                      // tutorial wall: completion shows Obj_1 and Obj_2
    public SceneObject Obj_1;
    public SceneObject Obj_2;
    public int Index;                           // number in the wall's progress-store keys
    public SceneObject ObuchParent;
    PlayerBagController PlayerBag;              // bag of the character that last entered
    public SceneObject ObuchObject1;
    public SceneObject BrickDestroy;            // debris-brick template
    public int Text_Wall_Count;                 // laid count shown on the label
    public GameController GC;
    public SceneObject ObuchObject2;
    bool ActiveObjects;                         // knock-out search: band holds a laid brick
    public int WallCount;                       // laid bricks; complete when equal to the places

    public void PreLoading() { }

    public void Loading(int Lvl) { }

    public void ReloadVoid() { }

    public void SaveVoid() { }

    public void ProverkaStolbov() { }

    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerExit(Collider other) { }

    IEnumerator BuildingIE() { yield break; }

    public void BuildVoid() { }

    public void PomoshnikZapros(PomosnikController PcC) { }

    public void SuccesfullBuild(int lastindex) { }

    public void BuildingProverka() { }

    public void WallDestroyVoid() { }
}
