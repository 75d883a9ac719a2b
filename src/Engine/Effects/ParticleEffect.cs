using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// How an emitter sends out particles. Burst: <see cref="ParticleEffect.Count"/> at once per Play.
/// Trail, Continuous, Sparkle: <see cref="ParticleEffect.Rate"/> per second while playing, from wherever the
/// object is (particles live in world space and stay behind when it moves).
/// </summary>
public enum EmitterKind { Burst, Trail, Sparkle, Continuous }

/// <summary>
/// A simple particle emitter. The scene's <see cref="EffectsSystem"/> moves its particles and emits new
/// ones in the frame's effects pass, so a Play takes its position from where the object is by then.
/// Play, Stop and Clear act only while the object is active; hiding or destroying it stops and clears it.
/// </summary>
public sealed class ParticleEffect : Component
{
    public EmitterKind Kind = EmitterKind.Burst;
    /// <summary>Particles per Play of a burst.</summary>
    public int Count = 20;
    /// <summary>Particles per second for trails, sparkles and continuous emitters.</summary>
    public float Rate = 20f;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 0.8f;
    /// <summary>Start speed of bursts and continuous particles; trails and sparkles drift at a tenth of it.</summary>
    public float Speed = 3f;
    /// <summary>
    /// Bursts and continuous emitters: how far directions fan out from the object's up
    /// (0 straight up, 1 a wide fountain, large values all round). Sparkles: radius of the
    /// sphere they appear in. Trails: unused.
    /// </summary>
    public float Spread = 1f;
    public float Size = 0.2f;
    /// <summary>Vertical acceleration in units/s² (sparkles float and ignore it).</summary>
    public float Gravity = -6f;
    /// <summary>Colour at birth, blended linearly to <see cref="EndColor"/> at death.</summary>
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);
    /// <summary>Play every time the object becomes active.</summary>
    public bool PlayOnAwake;
    /// <summary>Continuous kinds: keep emitting until stopped; otherwise emit for <see cref="Duration"/> seconds.</summary>
    public bool Looping;
    public float Duration = 1f;
    /// <summary>Destroy the effect's object once it has played, stopped emitting and its last particle has died.</summary>
    public bool DestroyOnFinish;

    internal EffectsSystem system;
    internal int systemIndex = -1;
    internal int live;
    internal int pendingBurst;
    internal bool emitting;
    internal bool playing;
    internal float playTime;
    internal float emitCarry;
    internal Vector3 lastEmitPos;
    internal bool hasLastPos;

    /// <summary>Bursts: emits Count more particles (added to any still alive). Continuous kinds: (re)starts emitting from the start of the duration.</summary>
    public void Play()
    {
        if (system == null) return;
        playing = true;
        if (Kind == EmitterKind.Burst)
        {
            long n = (long)pendingBurst + (Count > 0 ? Count : 0);
            pendingBurst = n > EffectsSystem.MaxParticles ? EffectsSystem.MaxParticles : (int)n;
        }
        else
        {
            emitting = true;
            playTime = 0f;
            emitCarry = 0f;
            hasLastPos = false;
        }
    }

    /// <summary>Stops emitting (a burst not yet sent is dropped); live particles finish their lives.</summary>
    public void Stop()
    {
        emitting = false;
        pendingBurst = 0;
        playing = false;
    }

    /// <summary>Removes every live particle at once (and a burst not yet sent). Emission goes on if playing.</summary>
    public void Clear()
    {
        pendingBurst = 0;
        if (live > 0) system?.RemoveParticlesOf(this);
    }

    /// <summary>From Play until Stop, or until emission has ended and the last particle has died.</summary>
    public bool IsPlaying => playing;
    /// <summary>Still sending out particles (a continuous kind within its duration, or a burst not yet sent).</summary>
    public bool IsEmitting => emitting || pendingBurst > 0;
    /// <summary>Live particles of this effect.</summary>
    public int ParticleCount => live;

    internal override void OnActivated()
    {
        system = owner.scene?.Effects;
        system?.Register(this);
        if (PlayOnAwake) Play();
    }

    internal override void OnDeactivated() => Shutdown();
    internal override void OnRemoved() => Shutdown();
    internal override void ResetForReuse() { Shutdown(); playTime = 0f; emitCarry = 0f; lastEmitPos = default; }

    void Shutdown()
    {
        Stop();
        Clear();
        system?.Unregister(this);
        system = null;
        hasLastPos = false;
    }
}
