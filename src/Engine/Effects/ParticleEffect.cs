using System.Numerics;

namespace Brickhold.Engine;

public enum EmitterKind { Burst, Trail, Sparkle, Continuous }

/// <summary>A simple particle emitter. (Stub API: filled in by the effects work.)</summary>
public sealed class ParticleEffect : Component
{
    public EmitterKind Kind = EmitterKind.Burst;
    public int Count = 20;
    /// <summary>Particles per second for trails, sparkles and continuous emitters.</summary>
    public float Rate = 20f;
    public float Lifetime = 0.8f;
    public float Speed = 3f;
    public float Spread = 1f;
    public float Size = 0.2f;
    public float Gravity = -6f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);
    public bool PlayOnAwake;
    public bool Looping;
    public float Duration = 1f;

    public void Play() { }
    public void Stop() { }
    public void Clear() { }
    public bool IsPlaying => false;
}
