using System;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Feedback;
using Brickhold.Game.Flow;
using Brickhold.Game.Settings;

namespace Brickhold.Game.Player;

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
    // Health, the blow's damage and the healing pace are the balance file's.
    float HpCount = BalanceFile.Current.Character.Health;
    float HpMax = BalanceFile.Current.Character.Health;
    readonly float BlowDamage = BalanceFile.Current.Character.BlowDamage;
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

    const float WalkHeight = 1.5f;
    const float CameraRestDistance = 0.5f;
    const float HpBarBackOffset = PlayerContent.HpBarBackOffset;
    const string MooveBool = "Moove", DeathBool = "Death", FireBoolName = "Fire", DisableBool = "Disable";
    const string HpRegenName = "HpRegen", FireIEName = "FireIE", EnemyTag = "Enemy";
    static readonly Quaternion HpBarRotation = Euler.ToQuaternion(45, 0, 0);
    static readonly WaitSeconds HealStep = new WaitSeconds(BalanceFile.Current.Character.HealStepSeconds);
    static readonly WaitSeconds HealFade = new WaitSeconds(0.5f);
    static readonly WaitSeconds FireStep = new WaitSeconds(0.1f);

    /// <summary>The walk keys (the settings' bindings; defaults when none are given).</summary>
    public KeyBindings Keys;

    RectTransform bgRect, knobRect;
    // Keyboard and gamepad steering: the direction seen last frame, and whether they hold the stick.
    Vector2 lastKeys;
    bool keysSteering;
    int stepsWalked, stepsAtSteer;      // physics steps walked in all, and when the keys last steered
    // Share of Speed walked per step: the gamepad stick's tilt; 1 for the keys and the on-screen joystick.
    float pace = 1f;

    /// <summary>Current health (whole numbers, 0..the balance file's health, 100).</summary>
    public float Health => HpCount;
    internal Vector2 Deflection => InputVector;
    internal bool Steering => MoveBool;
    internal float Pace => pace;
    internal bool Firing => FireBool;
    internal bool Healing => HealBool;
    /// <summary>Whether the on-screen joystick is drawn: only while a pointer is down on the touch area.</summary>
    internal bool JoystickShown => JoystickBG && JoystickBG.SceneObject.ActiveSelf;

    public override bool HandlesPointer => true;

    // --- Joystick, movement and camera ---

    public override void Start()
    {
        Keys ??= new KeyBindings();
        ActiveTransform = Player;
        ch_controller = Player ? Player.SceneObject.GetComponent<CharacterMover>() : null;
        bgRect = JoystickBG ? JoystickBG.GetComponent<RectTransform>() : null;
        knobRect = Joystick ? Joystick.GetComponent<RectTransform>() : null;
        // The rest place is kept in anchored units, so it survives a change of window size.
        if (bgRect != null) JoystickBG_StartPos = new Vector3(bgRect.AnchoredPosition, 0);
        ShowJoystick(false);
        if (Slider_HP_GameObject) Slider_HP_GameObject.SetActive(false);
        if (Player)
        {
            StartPosition = Player.Position;
            StartRotation = Player.EulerAngles;
        }
    }

    public override void OnPointerDown(PointerEvent e)
    {
        if (bgRect != null) bgRect.ScreenPosition = Input.PointerPosition;
        ShowJoystick(!UIBlock);
    }

    // The joystick is a pointer's tool: it appears where the press lands and goes with the release,
    // so nothing sits over the field while the keys or nobody steer.
    void ShowJoystick(bool on)
    {
        if (JoystickBG && JoystickBG.SceneObject.ActiveSelf != on) JoystickBG.SceneObject.SetActive(on);
    }

    public override void OnDrag(PointerEvent e)
    {
        if (UIBlock || bgRect == null) return;
        if (!bgRect.ScreenPointToLocal(e.Position, out var local)) return;
        keysSteering = false;
        var size = bgRect.Size;
        if (!(size.X > 0)) return;
        Steer(local / size.X * 2f, 1f);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        ShowJoystick(false);
        // While the keys hold the stick, lifting the pointer only sends the background home.
        if (keysSteering)
        {
            if (bgRect != null) bgRect.AnchoredPosition = new Vector2(JoystickBG_StartPos.X, JoystickBG_StartPos.Y);
            return;
        }
        Release(true);
    }

    /// <summary>Takes a deflection, caps it at length 1, shows it on the knob and steers at the given pace.</summary>
    void Steer(Vector2 input, float walkPace)
    {
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);
        InputVector = input;
        pace = walkPace;
        if (knobRect != null && bgRect != null)
        {
            var size = bgRect.Size;
            knobRect.AnchoredPosition = new Vector2(input.X * size.X / 2f, input.Y * size.Y / 2f);
        }
        MoveBool = true;
        if (PlayerAnimator) PlayerAnimator.SetBool(MooveBool, true);
    }

    /// <summary>The joystick release: input zero, knob centred, background home, steering off.</summary>
    void Release(bool moove)
    {
        InputVector = Vector2.Zero;
        pace = 1f;
        if (knobRect != null) knobRect.AnchoredPosition = Vector2.Zero;
        if (bgRect != null) bgRect.AnchoredPosition = new Vector2(JoystickBG_StartPos.X, JoystickBG_StartPos.Y);
        MoveBool = false;
        if (moove)
        {
            keysSteering = false;
            if (PlayerAnimator) PlayerAnimator.SetBool(MooveBool, false);
        }
    }

    public override void FixedUpdate()
    {
        if (!Player) return;
        if (MoveBool) PlayerMove();
        else PinHeight();

        if (CameraTransform && ActiveTransform)
        {
            var cam = CameraTransform.Position;
            var target = ActiveTransform.Position;
            float d = Vector3.Distance(cam, target);
            if (d > CameraRestDistance) CameraTransform.Position = Transform.MoveTowards(cam, target, d * CamSpeed);
            else CameraNaMeste = true;
        }
    }

    void PlayerMove()
    {
        stepsWalked++;
        moveVector = new Vector3(InputVector.X, 0, InputVector.Y);
        float a = Transform.Angle(Vector3.UnitZ, moveVector);
        if (a > 1f || a == 0f)
        {
            var facing = RotateTowards(Player.Forward, moveVector, Speed);
            Player.Rotation = Transform.LookRotation(facing, Vector3.UnitY);
        }
        if (ch_controller != null) ch_controller.Move(Player.Forward * (Speed * pace));
        PinHeight();
    }

    void PinHeight()
    {
        var p = Player.Position;
        if (p.Y != WalkHeight) Player.Position = new Vector3(p.X, WalkHeight, p.Z);
    }

    /// <summary>
    /// Turns <paramref name="from"/> towards the direction of <paramref name="to"/> by at most
    /// <paramref name="maxRadians"/>, keeping the length of <paramref name="from"/>. A zero target
    /// leaves it unchanged; an opposite one turns about the vertical.
    /// </summary>
    internal static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-6f || lt < 1e-6f) return from;
        var f = from / lf; var t = to / lt;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(f, t), -1f, 1f));
        if (angle <= maxRadians) return t * lf;
        var axis = Vector3.Cross(f, t);
        axis = axis.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(axis);
        return Vector3.Transform(f, Quaternion.CreateFromAxisAngle(axis, maxRadians)) * lf;
    }

    public override void Update()
    {
        ReadKeys();
        if (!Player) return;
        var p = Player.Position;
        if (Slider_HP_Transform)
        {
            Slider_HP_Transform.Rotation = HpBarRotation;
            Slider_HP_Transform.Position = new Vector3(p.X, Slider_HP_Transform.Position.Y, p.Z - HpBarBackOffset);
        }
        if (HP_PS_Transform) HP_PS_Transform.Position = p;
    }

    /// <summary>
    /// The walk keys (WASD and the arrows by default) and the gamepad's D-pad steer through the same
    /// path as a drag, at full deflection in eight directions; the gamepad's left stick steers by its
    /// tilt past the dead zone, and the tilt sets the pace (full tilt walks as fast as a full drag).
    /// Keys win over the stick. A change takes the stick; letting go of everything releases it.
    /// </summary>
    void ReadKeys()
    {
        var k = Keys;
        var pad = Input.Pad;
        bool padOn = pad.Connected;
        float x = 0, y = 0;
        if (WalkKey(k, GameAction.WalkRight) || padOn && pad.IsHeld(PadButton.DPadRight)) x += 1;
        if (WalkKey(k, GameAction.WalkLeft) || padOn && pad.IsHeld(PadButton.DPadLeft)) x -= 1;
        if (WalkKey(k, GameAction.WalkUp) || padOn && pad.IsHeld(PadButton.DPadUp)) y += 1;
        if (WalkKey(k, GameAction.WalkDown) || padOn && pad.IsHeld(PadButton.DPadDown)) y -= 1;
        var keys = new Vector2(x, y);
        bool byStick = false;
        if (keys != Vector2.Zero) keys = Vector2.Normalize(keys);
        else if (padOn) { keys = pad.Stick; byStick = keys != Vector2.Zero; }
        if (keys == lastKeys) return;
        // A key let go before the walk it started took a step (a tap, or a frame without a physics
        // step) still walks that one step.
        if (keys == Vector2.Zero && keysSteering && MoveBool && stepsWalked == stepsAtSteer && !Runtime.Current.IsTimeHeld) return;
        lastKeys = keys;
        if (keys == Vector2.Zero)
        {
            if (keysSteering) Release(true);
            return;
        }
        if (UIBlock) return;
        keysSteering = true;
        stepsAtSteer = stepsWalked;
        Steer(keys, byStick ? keys.Length() : 1f);
    }

    // Held, or tapped since the last frame: a tap shorter than a frame walks too.
    static bool WalkKey(KeyBindings k, GameAction a) =>
        Input.GetKeyThisFrame(k[a]) || Input.GetKeyThisFrame(KeyBindings.Fixed(a));

    // --- Health, healing and defeat ---

    /// <summary>The kind of enemy whose blow landed last, for the lose menu; none after a reset.</summary>
    public EnemyKind? LastBlowFrom { get; private set; }

    /// <summary>A blow from this enemy.</summary>
    public void MinusHp(EnemyController from)
    {
        if (!UIBlock && from) LastBlowFrom = from.Kind;
        MinusHp();
    }

    public void MinusHp()
    {
        // A blow that lands after the lethal one (a second attacker mid-swing) must not report the defeat again.
        if (UIBlock) return;
        StopRoutine(HpRegenName);
        HpCount -= BlowDamage;
        if (PC_Hit) PC_Hit.Play();
        Sounds.Play(Sounds.PlayerHurt);
        if (HpCount > 0)
        {
            if (Slider_HP_GameObject) Slider_HP_GameObject.SetActive(true);
            // A blow in the fade that ends a heal brings the bar back rather than letting it go.
            if (HP_Animator) HP_Animator.SetBool(DisableBool, false);
        }
        else
        {
            HpCount = 0;
            if (Slider_HP_GameObject) Slider_HP_GameObject.SetActive(false);
            LoseVoid();
        }
        HpVisionVoid();
        HealBool = false;
    }

    public void StartHeal()
    {
        if (!HealBool && HpCount < HpMax) StartRoutine(HpRegenName, HpRegen());
    }

    public void LoseVoid()
    {
        UIBlock = true;
        Sounds.Play(Sounds.Defeat);
        Release(false);
        ShowJoystick(false);
        StopRoutine(FireIEName);
        if (PlayerAnimator) PlayerAnimator.SetBool(DeathBool, true);
        if (PlayerBag) PlayerBag.SetActive(false);
        if (PlayerTrigger) PlayerTrigger.SetActive(false);
        if (ch_controller != null) ch_controller.Enabled = false;
        if (GC) GC.LoseVoid();
    }

    public void ResetVoid()
    {
        if (Player)
        {
            Player.Position = StartPosition;
            Player.EulerAngles = StartRotation;
        }
        UIBlock = false;
        LastBlowFrom = null;
        Release(false);
        if (PlayerAnimator) PlayerAnimator.SetBool(DeathBool, false);
        if (PlayerBag) PlayerBag.SetActive(true);
        if (PBC) PBC.ResetVoid();
        if (PlayerTrigger) PlayerTrigger.SetActive(true);
        if (ch_controller != null) ch_controller.Enabled = true;
        HpCount = HpMax;
        // Healing begun while the character was down (a wave won meanwhile) must not go on and fade
        // the bar the next blow shows: the bar's animator starts over as at creation.
        StopRoutine(HpRegenName);
        HealBool = false;
        if (PS_Health) PS_Health.Stop();
        if (HP_Animator) HP_Animator.SetBool(DisableBool, false);
    }

    void HpVisionVoid()
    {
        if (HP_Count_Text) HP_Count_Text.Text = HpCount.ToString(CultureInfo.InvariantCulture);
        if (Fill_Moover)
        {
            var s = Fill_Moover.LocalScale;
            Fill_Moover.LocalScale = new Vector3(HpCount / HpMax, s.Y, s.Z);
        }
    }

    IEnumerator HpRegen()
    {
        HealBool = true;
        if (PS_Health)
        {
            PS_Health.Stop();
            PS_Health.Play();
        }
        while (HpCount < HpMax)
        {
            HpCount += 1;
            HpVisionVoid();
            yield return HealStep;
        }
        if (PS_Health) PS_Health.Stop();
        yield return HealFade;
        if (HP_Animator) HP_Animator.SetBool(DisableBool, true);
        HealBool = false;
    }

    // --- Firing ---

    public void FireVoid()
    {
        if (FireBool) return;
        StartRoutine(FireIEName, FireIE());
        if (PlayerAnimator) PlayerAnimator.SetBool(FireBoolName, true);
        FireBool = true;
    }

    public void StopFiring()
    {
        StopRoutine(FireIEName);
        if (PlayerAnimator) PlayerAnimator.SetBool(FireBoolName, false);
        FireBool = false;
        if (FirePS)
        {
            FirePS.Stop();
            FirePS.Clear();
        }
    }

    IEnumerator FireIE()
    {
        while (true)
        {
            yield return FireStep;
            if (!Bullet_Position) continue;
            var origin = Bullet_Position.Position;
            var dir = Bullet_Position.Forward;
            ray = new Ray(origin, dir);
            if (!Physics.Raycast(origin, dir, out hit, lm)) continue;
            if (hit.Tag == EnemyTag)
            {
                if (Bullet_Object) BulletController.Fire(Bullet_Object, origin, Bullet_Position.Rotation);
                if (FirePS) FirePS.Play();
                Sounds.Play(Sounds.Shot);
                if (GC) GC.BrickVibr();
            }
            else
            {
                if (PT) PT.ActiveTransform = null;
                StopFiring();
                yield break;
            }
        }
    }
}
