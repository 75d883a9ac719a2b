using System.Numerics;

namespace Brickhold.Engine;

/// <summary>One live particle as the renderer draws it: a camera-facing disc.</summary>
public struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

/// <summary>Advances particle effects once per frame. (Stub: filled in by the effects work.)</summary>
public sealed class EffectsSystem
{
    readonly Scene scene;
    public EffectsSystem(Scene scene) { this.scene = scene; }
    internal void Advance(float dt) { }
    /// <summary>Live particles after the last advance, for drawing.</summary>
    public int ParticleCount => 0;
    public ParticleDraw GetParticle(int i) => default;
}
