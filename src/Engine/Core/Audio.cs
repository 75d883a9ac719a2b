using System;

namespace Brickhold.Engine;

/// <summary>Sound output. Sounds are synthesised in code and played by name; without a device, silence.</summary>
public interface IAudio : IDisposable
{
    bool Available { get; }
    bool Muted { get; set; }
    /// <summary>Gain on every sound played, 0 (silent) to 1 (as asked, the default).</summary>
    float Volume { get; set; }
    /// <summary>Registers a sound from mono 16-bit samples at 44.1 kHz.</summary>
    void Register(string name, short[] samples);
    void Play(string name, float volume = 1f, float pitch = 1f);
}

public sealed class SilentAudio : IAudio
{
    public bool Available => false;
    public bool Muted { get; set; }
    public float Volume { get; set; } = 1f;
    public int Played;
    public string LastPlayed;
    public void Register(string name, short[] samples) { }
    public void Play(string name, float volume = 1f, float pitch = 1f) { Played++; LastPlayed = name; }
    public void Dispose() { }
}

public static class Audio
{
    public static void Play(string name, float volume = 1f, float pitch = 1f) => Runtime.Current?.Audio?.Play(name, volume, pitch);
}
