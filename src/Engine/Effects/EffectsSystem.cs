using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>One live particle as the renderer draws it: a camera-facing disc.</summary>
public struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

/// <summary>
/// Advances particle effects once per frame: existing particles age, fall and move, expired ones
/// go, then active effects emit. All particles of the scene sit in one pooled set of arrays
/// (grown by doubling, never shrunk, at most <see cref="MaxParticles"/>); the draw list is the same
/// order and is valid until the next advance. Directions come from a random source of the system's
/// own, seeded from the runtime's seed: effects are repeatable but never shift the game's random numbers.
/// </summary>
public sealed class EffectsSystem
{
    /// <summary>Particles beyond this are not emitted.</summary>
    public const int MaxParticles = 16384;
    /// <summary>At most this many particles per effect per frame from rate emission.</summary>
    const int MaxEmitPerFrame = 1024;

    readonly Scene scene;
    readonly List<ParticleEffect> effects = new List<ParticleEffect>();
    int holes;

    int count;
    Vector3[] pos = new Vector3[64];
    Vector3[] vel = new Vector3[64];
    float[] age = new float[64];
    float[] life = new float[64];
    float[] gravity = new float[64];
    ParticleEffect[] owners = new ParticleEffect[64];
    ParticleDraw[] draws = new ParticleDraw[64];

    readonly RandomSource random;

    public EffectsSystem(Scene scene)
    {
        this.scene = scene;
        random = new RandomSource((Runtime.Current?.Random.Seed ?? 0) ^ 0x5EED);
    }

    /// <summary>Live particles after the last advance, for drawing.</summary>
    public int ParticleCount => count;
    public ParticleDraw GetParticle(int i) => draws[i];
    /// <summary>Effects on active objects.</summary>
    public int EffectCount => effects.Count - holes;

    internal void Register(ParticleEffect e)
    {
        if (e.systemIndex >= 0) return;
        e.systemIndex = effects.Count;
        effects.Add(e);
    }

    internal void Unregister(ParticleEffect e)
    {
        int i = e.systemIndex;
        if (i < 0 || i >= effects.Count || effects[i] != e) return;
        effects[i] = null;
        e.systemIndex = -1;
        holes++;
    }

    internal void Advance(float dt)
    {
        if (dt < 0f) dt = 0f;
        Integrate(dt);

        int n = effects.Count;
        for (int i = 0; i < n; i++)
        {
            var e = effects[i];
            if (e == null) continue;
            try { Emit(e, dt, random); }
            catch (Exception ex) { Log.Exception(ex, $"particle effect on {e.SceneObject?.Name}"); }
        }
        for (int i = 0; i < n; i++)
        {
            var e = effects[i];
            if (e == null || !e.playing || e.emitting || e.pendingBurst > 0 || e.live > 0) continue;
            e.playing = false;
            if (e.DestroyOnFinish) SceneObject.Destroy(e.SceneObject);
        }
        if (holes > 0) Compact();
        FillDraws();
    }

    void Integrate(float dt)
    {
        int i = 0;
        while (i < count)
        {
            float a = age[i] + dt;
            if (a >= life[i]) { RemoveAt(i); continue; }
            age[i] = a;
            var v = vel[i];
            v.Y += gravity[i] * dt;
            vel[i] = v;
            pos[i] += v * dt;
            i++;
        }
    }

    void Emit(ParticleEffect e, float dt, RandomSource random)
    {
        var t = e.Transform;
        var here = t.Position;
        if (e.pendingBurst > 0)
        {
            int k = e.pendingBurst;
            e.pendingBurst = 0;
            var up = t.Up;
            for (int j = 0; j < k; j++) Spawn(e, here, up, random);
        }
        if (e.emitting)
        {
            float span = dt;
            if (!e.Looping)
            {
                float left = e.Duration - e.playTime;
                if (left < span) span = left > 0f ? left : 0f;
            }
            e.playTime += dt;
            var from = e.hasLastPos ? e.lastEmitPos : here;
            float want = e.emitCarry + (e.Rate > 0f ? e.Rate * span : 0f);
            int k = want >= MaxEmitPerFrame ? MaxEmitPerFrame : (int)want;
            e.emitCarry = want - k;
            if (e.emitCarry > 1f) e.emitCarry = 0f;
            var up = t.Up;
            // Spread this frame's particles along the way the object moved, so fast trails stay unbroken.
            for (int j = 0; j < k; j++) Spawn(e, Vector3.Lerp(from, here, (j + 1f) / k), up, random);
            if (!e.Looping && e.playTime >= e.Duration) e.emitting = false;
        }
        e.lastEmitPos = here;
        e.hasLastPos = true;
    }

    void Spawn(ParticleEffect e, Vector3 at, Vector3 up, RandomSource random)
    {
        if (count == MaxParticles || !(e.Lifetime > 0f)) return;
        if (count == pos.Length) Grow();
        Vector3 v;
        float g = e.Gravity;
        switch (e.Kind)
        {
            case EmitterKind.Sparkle:
                at += RandomUnit(random) * (MathF.Cbrt(Value(random)) * e.Spread);
                v = RandomUnit(random) * (e.Speed * 0.1f);
                g = 0f;
                break;
            case EmitterKind.Trail:
                v = RandomUnit(random) * (e.Speed * 0.1f);
                break;
            default:
                var dir = up + RandomUnit(random) * e.Spread;
                dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : up;
                v = dir * e.Speed;
                break;
        }
        int i = count++;
        pos[i] = at; vel[i] = v; age[i] = 0f; life[i] = e.Lifetime; gravity[i] = g; owners[i] = e;
        e.live++;
    }

    static float Value(RandomSource r) => r?.Value ?? 0.5f;

    /// <summary>Uniform direction on the unit sphere.</summary>
    static Vector3 RandomUnit(RandomSource r)
    {
        if (r == null) return Vector3.UnitY;
        float z = r.Range(-1f, 1f);
        float a = r.Range(0f, MathF.PI * 2f);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    void RemoveAt(int i)
    {
        owners[i].live--;
        int last = --count;
        if (i != last)
        {
            pos[i] = pos[last]; vel[i] = vel[last]; age[i] = age[last]; life[i] = life[last];
            gravity[i] = gravity[last]; owners[i] = owners[last]; draws[i] = draws[last];
        }
        owners[last] = null;
    }

    internal void RemoveParticlesOf(ParticleEffect e)
    {
        int i = 0;
        while (i < count && e.live > 0)
        {
            if (owners[i] == e) RemoveAt(i);
            else i++;
        }
        e.live = 0;
    }

    void Grow()
    {
        int n = Math.Min(pos.Length * 2, MaxParticles);
        Array.Resize(ref pos, n); Array.Resize(ref vel, n); Array.Resize(ref age, n); Array.Resize(ref life, n);
        Array.Resize(ref gravity, n); Array.Resize(ref owners, n); Array.Resize(ref draws, n);
    }

    void FillDraws()
    {
        for (int i = 0; i < count; i++)
        {
            var e = owners[i];
            float f = age[i] / life[i];
            draws[i] = new ParticleDraw { Position = pos[i], Size = e.Size, Color = Color.Lerp(e.StartColor, e.EndColor, f) };
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < effects.Count; r++)
        {
            var e = effects[r];
            if (e == null) continue;
            e.systemIndex = w;
            effects[w++] = e;
        }
        effects.RemoveRange(w, effects.Count - w);
        holes = 0;
    }
}
