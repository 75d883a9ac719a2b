using System.Collections;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// The character: floating joystick on the touch area, walking, camera follow, health with
/// healing and defeat, and the gun's firing routine.
/// </summary>
public class PlayerController : Behaviour
{
    public ParticleEffect PC_Hit;               // played at every hit taken
    public float Speed;                         // walk distance and largest turn (radians) per physics step
    public float CamSpeed;                      // share of the remaining gap the camera rig closes per step
    public Transform CameraTransform;           // the camera rig
    public Animator PlayerAnimator;             // bools "Moove", "Death", "Fire"
    CharacterMover ch_controller;
    public UIImage JoystickBG;
    public UIImage Joystick;                    // the knob, a child of the background
    Vector2 InputVector;                        // joystick deflection, length at most 1
    Vector3 moveVector;
    public Transform Player;
    Transform ActiveTransform;                  // what the camera rig follows
    public PlayerTrigger PT;
    Vector3 JoystickBG_StartPos;
    bool MoveBool;                              // a drag is steering
    public bool UIBlock;                        // the character is down, from defeat until reset
    public bool CameraNaMeste;                  // the camera rig has settled once
    public Transform Slider_HP_Transform;
    public SceneObject Slider_HP_GameObject;
    public Label3D HP_Count_Text;
    float HpCount = 100;
    float HpMax = 100;
    public Transform Fill_Moover;               // HP bar fill, scaled along x
    Vector3 StartPosition;
    Vector3 StartRotation;                      // Euler degrees
    public Transform HP_PS_Transform;           // holder of the healing effect
    bool HealBool;
    public SceneObject PlayerBag;
    public SceneObject PlayerTrigger;
    public SceneObject LoseMenu;                // not touched here; shown by the death animation
    public PlayerBagController PBC;
    public SceneObject Bullet_Object;           // bullet template
    public Transform Bullet_Position;           // the muzzle
    public ParticleEffect PS_Health;
    public Animator HP_Animator;                // bool "Disable"
    bool FireBool;
    Ray ray;
    RaycastHit hit;
    public GameController GC;
    public int lm;                              // layer mask of the firing ray
    public ParticleEffect FirePS;               // muzzle flash

    public override bool HandlesPointer => true;

    // --- Joystick, movement and camera ---

    public override void Start() { }

    public override void OnPointerDown(PointerEvent e) { }

    public override void OnDrag(PointerEvent e) { }

    public override void OnPointerUp(PointerEvent e) { }

    public override void FixedUpdate() { }

    void PlayerMove() { }

    public override void Update() { }

    // --- Health, healing and defeat ---

    public void MinusHp() { }

    public void StartHeal() { }

    public void LoseVoid() { }

    public void ResetVoid() { }

    void HpVisionVoid() { }

    IEnumerator HpRegen() { yield break; }

    // --- Firing ---

    public void FireVoid() { }

    public void StopFiring() { }

    IEnumerator FireIE() { yield break; }
}
