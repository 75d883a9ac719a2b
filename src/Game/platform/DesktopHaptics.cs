using System;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// Haptics on a desktop: there is no vibration motor, so the selection tick and the medium impact
/// become two short, quiet synthesised sounds. Without an audio device they are silence.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    public const string TickSound = "haptic_tick";
    public const string ImpactSound = "haptic_impact";
    const int SampleRate = 44100;
    // Haptics are felt, not heard: keep both well under the game's effect sounds.
    const float TickVolume = 0.35f;
    const float ImpactVolume = 0.45f;

    static readonly short[] tickSamples = Tick();
    static readonly short[] impactSamples = Impact();

    // The audio output the sounds were registered with; a new runtime brings a new one.
    IAudio registeredWith;

    /// <summary>Whether the ticks are given at all (the pause menu's switch).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Loudness of the ticks, 0 (silent) to 1 (their own quiet level); the effects volume applies on top.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    float volume = 1f;

    public void Selection() => Play(TickSound, TickVolume);

    public void MediumImpact() => Play(ImpactSound, ImpactVolume);

    void Play(string sound, float level)
    {
        if (!Enabled || volume <= 0f) return;
        var audio = Runtime.Current?.Audio;
        if (audio == null || !audio.Available) return;
        if (!ReferenceEquals(audio, registeredWith))
        {
            audio.Register(TickSound, tickSamples);
            audio.Register(ImpactSound, impactSamples);
            registeredWith = audio;
        }
        audio.Play(sound, level * volume);
    }

    /// <summary>A 12 ms click: a high sine that dies away almost at once.</summary>
    internal static short[] Tick() => Decaying(0.012f, 2300f, 0f, 0.0025f, 0.22f);

    /// <summary>A 70 ms thump: a low sine gliding down, with a softer decay.</summary>
    internal static short[] Impact() => Decaying(0.07f, 170f, 90f, 0.02f, 0.4f);

    static short[] Decaying(float seconds, float startHz, float endHz, float decay, float amplitude)
    {
        int n = (int)(seconds * SampleRate);
        var s = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float hz = endHz > 0 ? startHz + (endHz - startHz) * (i / (float)n) : startHz;
            phase += 2 * Math.PI * hz / SampleRate;
            // A 1 ms fade-in keeps the onset from clicking harder than intended.
            float attack = MathF.Min(1f, t / 0.001f);
            float env = attack * MathF.Exp(-t / decay);
            s[i] = (short)(Math.Sin(phase) * env * amplitude * short.MaxValue);
        }
        return s;
    }
}
