using System;
using System.Collections.Generic;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brickhold.Engine;

/// <summary>
/// Sound output through Raylib's audio device. Without a device (a server, a CI machine) it is
/// silent: <see cref="Available"/> is false and every call does nothing. Each sound has a few
/// voices so quick repeats overlap instead of cutting each other off.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio
{
    public const int SampleRate = 44100;
    const int Voices = 4;

    sealed class Entry
    {
        public Sound Source;
        public readonly Sound[] Aliases = new Sound[Voices - 1];
        public int Next;
    }

    readonly Dictionary<string, Entry> sounds = new Dictionary<string, Entry>(StringComparer.Ordinal);
    readonly bool opened;
    bool disposed;

    public RaylibAudio()
    {
        Rl.InitAudioDevice();
        opened = true;
        Available = Rl.IsAudioDeviceReady();
    }

    public bool Available { get; private set; }
    public bool Muted { get; set; }
    public float Volume { get => gain; set => gain = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    float gain = 1f;

    /// <summary>Registers (or replaces) a sound from mono 16-bit samples at 44.1 kHz.</summary>
    public void Register(string name, short[] samples)
    {
        if (!Available || disposed || string.IsNullOrEmpty(name) || samples == null || samples.Length == 0) return;
        Unload(name);
        Sound source;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples into its own buffer.
            source = Rl.LoadSoundFromWave(wave);
        }
        if (!Rl.IsSoundValid(source)) return;
        var e = new Entry { Source = source };
        for (int i = 0; i < e.Aliases.Length; i++) e.Aliases[i] = Rl.LoadSoundAlias(source);
        sounds[name] = e;
    }

    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!Available || Muted || disposed || name == null || gain <= 0f) return;
        if (!sounds.TryGetValue(name, out var e)) return;
        int v = e.Next;
        e.Next = (v + 1) % Voices;
        var s = v == 0 ? e.Source : e.Aliases[v - 1];
        Rl.SetSoundVolume(s, Math.Clamp(volume * gain, 0f, 1f));
        Rl.SetSoundPitch(s, pitch > 0.05f ? pitch : 0.05f);
        Rl.PlaySound(s);
    }

    void Unload(string name)
    {
        if (!sounds.TryGetValue(name, out var e)) return;
        for (int i = 0; i < e.Aliases.Length; i++) Rl.UnloadSoundAlias(e.Aliases[i]);
        Rl.UnloadSound(e.Source);
        sounds.Remove(name);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Available)
        {
            foreach (var e in sounds.Values)
            {
                for (int i = 0; i < e.Aliases.Length; i++) Rl.UnloadSoundAlias(e.Aliases[i]);
                Rl.UnloadSound(e.Source);
            }
        }
        sounds.Clear();
        // A device that never came up was already released by the library.
        if (opened && Available) Rl.CloseAudioDevice();
        Available = false;
    }
}
