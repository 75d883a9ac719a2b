using System;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Defense;

/// <summary>A turret's spinner part (for example a barrel cluster) that turns while the turret fires.</summary>
public class RotateSC : Behaviour
{
    public float SpeedX;                        // degrees per physics step about the own Y axis
    Transform MyTransform;
    public bool RotateBool;

    public override void Start()
    {
        MyTransform = Transform;
    }

    /// <summary>A fixed turn per physics step, not scaled by time.</summary>
    public override void FixedUpdate()
    {
        if (!RotateBool || !MyTransform) return;
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpeedX * (MathF.PI / 180f));
        MyTransform.LocalRotation = Quaternion.Normalize(MyTransform.LocalRotation * step);
    }
}
