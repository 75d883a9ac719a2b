using System.Collections;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Feedback;

namespace Brickhold.Game.Defense;

/// <summary>An artillery shell at its landing point: waits, lets its falling part drop, explodes, and goes.</summary>
public class ShotArtController : Behaviour
{
    public Transform Shot;                      // the falling shell
    public SceneObject FallingPart;             // holder of the shell, shown when the fall starts
    public SceneObject Target;                  // warning ring, from the shot until the impact
    public SceneObject Crater;                  // shown at impact
    Transform MyTransform;                      // its position is the landing point
    bool Move;
    public float Speed;                         // fall distance per physics step
    public ParticleEffect PS;                   // impact effect
    public SceneObject BombObject;              // the blast, hidden until impact
    public float Cooldown;                      // seconds before the fall; set on the template before each clone

    const string StartRoutineName = "StartIE";
    const string DestroyRoutine = "DestroyIE";
    // The falling part counts as landed this close to the landing point.
    const float LandDistance = 0.1f;
    static readonly WaitSeconds Linger = new WaitSeconds(2f);   // the crater stays this long after impact

    internal bool Falling => Move;

    public override void Start()
    {
        MyTransform = Transform;
        StartRoutine(StartRoutineName, StartIE());
    }

    IEnumerator StartIE()
    {
        yield return Wait.Seconds(Cooldown);
        Show(FallingPart);
        Move = true;
        StopRoutine(StartRoutineName);
    }

    /// <summary>A fixed fall distance per physics step, then the impact in one step.</summary>
    public override void FixedUpdate()
    {
        if (!Move) return;
        var target = MyTransform.Position;
        if (Shot && Vector3.Distance(Shot.Position, target) > LandDistance)
        {
            Shot.Position = Transform.MoveTowards(Shot.Position, target, Speed);
            return;
        }
        if (Shot) Shot.SceneObject.SetActive(false);
        if (PS) PS.Play();
        Sounds.Play(Sounds.EnemyDeath, 0.7f, 0.6f);
        Move = false;
        Hide(Target);
        Show(Crater);
        if (BombObject) BombObject.SetActive(true);
        StartRoutine(DestroyRoutine, DestroyIE());
    }

    IEnumerator DestroyIE()
    {
        yield return Linger;
        Destroy(SceneObject);
    }

    static void Show(SceneObject o) { if (o) o.SetActive(true); }
    static void Hide(SceneObject o) { if (o) o.SetActive(false); }
}
