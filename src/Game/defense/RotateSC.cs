using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>A turret's spinner part (for example a barrel cluster) that turns while the turret fires.</summary>
public class RotateSC : Behaviour
{
    public float SpeedX;                        // degrees per physics step about the own Y axis
    Transform MyTransform;
    public bool RotateBool;

    public override void Start() { }

    public override void FixedUpdate() { }
}
