using System;
using System.Collections.Generic;
using Brickhold.Engine;

namespace Brickhold.Game.Feedback;

/// <summary>
/// The game's sound effects: short, quiet, synthesised in code (mono 16-bit, 44.1 kHz), played by
/// name. <see cref="Play"/> registers the whole set with the runtime's audio output the first
/// time it meets that output, so a scene may also call <see cref="RegisterAll"/> up front to
/// spare the first sound the synthesis. Without an audio device every call is silence.
/// Pitch variation comes from a counter, never from the game's random numbers, so sound cannot
/// change what happens in the game.
/// </summary>
public static class Sounds
{
    public const string Shot = "sfx_shot";
    public const string BrickPick = "sfx_brick_pick";
    public const string BrickLay = "sfx_brick_lay";
    public const string CoinPay = "sfx_coin_pay";
    public const string CoinGain = "sfx_coin_gain";
    public const string EnemyHit = "sfx_enemy_hit";
    public const string EnemyDeath = "sfx_enemy_death";
    public const string PlayerHurt = "sfx_player_hurt";
    public const string WaveStart = "sfx_wave_start";
    public const string CountdownTick = "sfx_countdown";
    public const string LevelCleared = "sfx_level_cleared";
    public const string Defeat = "sfx_defeat";
    public const string Built = "sfx_built";
    public const string Upgrade = "sfx_upgrade";
    public const string Click = "sfx_click";
    public const string Breach = "sfx_breach";

    /// <summary>Scales every effect sound: the game is quiet by default.</summary>
    public static float MasterVolume = 0.7f;

    const int Rate = RaylibAudio.SampleRate;

    /// <summary>One sound: its name, its loudness before the master volume, how far its pitch wanders, and its synthesiser.</summary>
    sealed class Entry
    {
        public string Name;
        public float Volume;
        public float Vary;
        public Func<short[]> Make;
        public short[] Samples;
    }

    static readonly Entry[] entries =
    {
        E(Shot, 0.30f, 0.06f, MakeShot),
        E(BrickPick, 0.22f, 0f, MakeBrickPick),
        E(BrickLay, 0.32f, 0.07f, MakeBrickLay),
        E(CoinPay, 0.16f, 0.03f, MakeCoinPay),
        E(CoinGain, 0.30f, 0f, MakeCoinGain),
        E(EnemyHit, 0.26f, 0.08f, MakeEnemyHit),
        E(EnemyDeath, 0.38f, 0.06f, MakeEnemyDeath),
        E(PlayerHurt, 0.42f, 0.05f, MakePlayerHurt),
        E(WaveStart, 0.45f, 0f, MakeWaveStart),
        E(CountdownTick, 0.22f, 0f, MakeCountdownTick),
        E(LevelCleared, 0.45f, 0f, MakeLevelCleared),
        E(Defeat, 0.48f, 0f, MakeDefeat),
        E(Built, 0.42f, 0f, MakeBuilt),
        E(Upgrade, 0.42f, 0f, MakeUpgrade),
        E(Click, 0.30f, 0f, MakeClick),
        E(Breach, 0.50f, 0f, MakeBreach),
    };

    static readonly Dictionary<string, Entry> byName = Index();

    static Entry E(string name, float volume, float vary, Func<short[]> make) => new Entry { Name = name, Volume = volume, Vary = vary, Make = make };

    static Dictionary<string, Entry> Index()
    {
        var d = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var e in entries) d[e.Name] = e;
        return d;
    }

    /// <summary>Every sound's name, in a fixed order.</summary>
    public static IEnumerable<string> Names
    {
        get { foreach (var e in entries) yield return e.Name; }
    }

    /// <summary>The samples of a sound (synthesised once per process), or null for an unknown name.</summary>
    public static short[] Samples(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var e)) return null;
        lock (e) return e.Samples ??= e.Make();
    }

    // The output the set was last registered with; each runtime (one per thread) brings its own.
    [ThreadStatic] static IAudio registeredWith;
    // Walks a fixed table of pitch offsets: varied enough not to drone, the same on every run.
    [ThreadStatic] static int variation;
    static readonly float[] Wander = { 0f, 0.6f, -0.5f, 1f, -0.9f, 0.3f, -0.2f, 0.8f, -0.7f };

    /// <summary>Registers every sound with the output (once per output). Outputs without a device are skipped, so nothing is synthesised for them.</summary>
    public static void RegisterAll(IAudio audio)
    {
        if (audio == null || !audio.Available || ReferenceEquals(audio, registeredWith)) return;
        foreach (var e in entries) audio.Register(e.Name, Samples(e.Name));
        registeredWith = audio;
    }

    /// <summary>
    /// Plays a sound at its own loudness times <paramref name="volume"/> and the master volume; the
    /// pitch is <paramref name="pitch"/> with the sound's small wander on top.
    /// </summary>
    public static void Play(string name, float volume = 1f, float pitch = 1f)
    {
        var audio = Runtime.Current?.Audio;
        if (audio == null || name == null || !byName.TryGetValue(name, out var e)) return;
        if (audio.Available && !ReferenceEquals(audio, registeredWith)) RegisterAll(audio);
        if (e.Vary > 0f)
        {
            int v = variation;
            variation = v + 1 >= Wander.Length ? 0 : v + 1;
            pitch *= 1f + e.Vary * Wander[v];
        }
        float gain = e.Volume * volume * MasterVolume;
        audio.Play(name, gain < 0f ? 0f : gain > 1f ? 1f : gain, pitch);
    }

    // ---- synthesis ----

    /// <summary>A mono buffer being written, with a deterministic noise source.</summary>
    sealed class Buffer
    {
        public readonly float[] S;
        uint noise = 0x9E3779B9u;
        public Buffer(float seconds) { S = new float[Math.Max(1, (int)(seconds * Rate))]; }
        public int Length => S.Length;

        public float Noise()
        {
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            return (noise & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }

        /// <summary>Adds a tone gliding from one frequency to another, shaped by an attack and an exponential decay.</summary>
        public void Tone(float start, float seconds, float fromHz, float toHz, float amp, float decay, Wave wave = Wave.Sine, float attack = 0.003f)
        {
            int i0 = (int)(start * Rate), n = (int)(seconds * Rate);
            double phase = 0;
            for (int k = 0; k < n && i0 + k < S.Length; k++)
            {
                float t = k / (float)Rate, u = k / (float)n;
                float hz = fromHz + (toHz - fromHz) * u;
                phase += hz / Rate;
                float x = Osc(wave, phase);
                float env = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay) * Tail(u);
                S[i0 + k] += x * env * amp;
            }
        }

        /// <summary>Adds noise through a one-pole low-pass (0..1: lower is duller), with an attack and an exponential decay.</summary>
        public void Hiss(float start, float seconds, float amp, float decay, float lowpass, float attack = 0.001f)
        {
            int i0 = (int)(start * Rate), n = (int)(seconds * Rate);
            float y = 0;
            for (int k = 0; k < n && i0 + k < S.Length; k++)
            {
                float t = k / (float)Rate, u = k / (float)n;
                y += lowpass * (Noise() - y);
                float env = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay) * Tail(u);
                S[i0 + k] += y * env * amp;
            }
        }

        // The last tenth of every voice fades to nothing, so no voice ends on a click.
        static float Tail(float u) => u < 0.9f ? 1f : (1f - u) * 10f;

        /// <summary>Scales to the given peak (share of full scale), fades the very ends and converts.</summary>
        public short[] Finish(float peak)
        {
            float max = 0;
            for (int i = 0; i < S.Length; i++) max = MathF.Max(max, MathF.Abs(S[i]));
            float k = max > 1e-6f ? peak / max : 0f;
            int edge = Math.Min(S.Length / 4, Rate / 500);
            var o = new short[S.Length];
            for (int i = 0; i < S.Length; i++)
            {
                float f = 1f;
                if (i < edge) f = i / (float)edge;
                int back = S.Length - 1 - i;
                if (back < edge) f = MathF.Min(f, back / (float)edge);
                o[i] = (short)MathF.Round(Math.Clamp(S[i] * k * f, -1f, 1f) * short.MaxValue);
            }
            return o;
        }
    }

    enum Wave { Sine, Triangle, Soft, Bell }

    static float Osc(Wave w, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        switch (w)
        {
            case Wave.Triangle: return 4f * MathF.Abs(p - 0.5f) - 1f;
            // A rounded square: warmer than a sine, far gentler than a true square.
            case Wave.Soft: return MathF.Tanh(2.5f * MathF.Sin(2f * MathF.PI * p)) / MathF.Tanh(2.5f);
            // Sine with two soft overtones, for chimes.
            case Wave.Bell:
                return 0.7f * MathF.Sin(2f * MathF.PI * p) + 0.2f * MathF.Sin(4f * MathF.PI * p) + 0.1f * MathF.Sin(6f * MathF.PI * p);
            default: return MathF.Sin(2f * MathF.PI * p);
        }
    }

    const float Peak = 0.6f;

    // A soft "pew": a quick downward glide over a puff of air.
    static short[] MakeShot()
    {
        var b = new Buffer(0.09f);
        b.Tone(0, 0.09f, 1100f, 380f, 0.6f, 0.03f, Wave.Triangle);
        b.Hiss(0, 0.05f, 0.4f, 0.012f, 0.35f);
        return b.Finish(Peak);
    }

    // A light wooden tock.
    static short[] MakeBrickPick()
    {
        var b = new Buffer(0.05f);
        b.Tone(0, 0.05f, 720f, 660f, 0.8f, 0.012f);
        b.Hiss(0, 0.015f, 0.25f, 0.004f, 0.5f);
        return b.Finish(Peak);
    }

    // A brick set down on brick: a dull knock and a short scrape.
    static short[] MakeBrickLay()
    {
        var b = new Buffer(0.1f);
        b.Tone(0, 0.1f, 210f, 150f, 0.9f, 0.03f, Wave.Soft);
        b.Hiss(0, 0.06f, 0.55f, 0.015f, 0.22f);
        return b.Finish(Peak);
    }

    // One small coin: a high, short blip.
    static short[] MakeCoinPay()
    {
        var b = new Buffer(0.06f);
        b.Tone(0, 0.06f, 1568f, 1568f, 0.8f, 0.02f, Wave.Bell);
        return b.Finish(Peak);
    }

    // Money in: two rising chime notes.
    static short[] MakeCoinGain()
    {
        var b = new Buffer(0.26f);
        b.Tone(0, 0.1f, 1319f, 1319f, 0.7f, 0.05f, Wave.Bell);
        b.Tone(0.07f, 0.19f, 1976f, 1976f, 0.8f, 0.07f, Wave.Bell);
        return b.Finish(Peak);
    }

    // A padded thwack.
    static short[] MakeEnemyHit()
    {
        var b = new Buffer(0.07f);
        b.Tone(0, 0.07f, 260f, 140f, 0.8f, 0.02f);
        b.Hiss(0, 0.04f, 0.6f, 0.01f, 0.3f);
        return b.Finish(Peak);
    }

    // A falling "poof".
    static short[] MakeEnemyDeath()
    {
        var b = new Buffer(0.32f);
        b.Tone(0, 0.3f, 420f, 70f, 0.7f, 0.1f, Wave.Soft);
        b.Hiss(0, 0.3f, 0.45f, 0.08f, 0.12f, 0.01f);
        return b.Finish(Peak);
    }

    // A low grunt when the character is struck.
    static short[] MakePlayerHurt()
    {
        var b = new Buffer(0.16f);
        b.Tone(0, 0.16f, 190f, 110f, 0.9f, 0.06f, Wave.Soft, 0.006f);
        b.Hiss(0, 0.05f, 0.3f, 0.012f, 0.2f);
        return b.Finish(Peak);
    }

    // A horn call, two rising notes: enemies are coming.
    static short[] MakeWaveStart()
    {
        var b = new Buffer(0.75f);
        b.Tone(0, 0.3f, 220f, 220f, 0.6f, 0.5f, Wave.Soft, 0.03f);
        b.Tone(0, 0.3f, 330f, 330f, 0.25f, 0.5f, Wave.Sine, 0.03f);
        b.Tone(0.28f, 0.47f, 293.7f, 293.7f, 0.65f, 0.35f, Wave.Soft, 0.03f);
        b.Tone(0.28f, 0.47f, 440f, 440f, 0.25f, 0.35f, Wave.Sine, 0.03f);
        return b.Finish(Peak);
    }

    // A soft tick for the last seconds of the countdown.
    static short[] MakeCountdownTick()
    {
        var b = new Buffer(0.07f);
        b.Tone(0, 0.07f, 880f, 880f, 0.8f, 0.02f, Wave.Bell);
        return b.Finish(Peak);
    }

    // A rising major arpeggio, the last note held.
    static short[] MakeLevelCleared()
    {
        var b = new Buffer(0.8f);
        float[] notes = { 523.3f, 659.3f, 784f, 1046.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.09f;
            bool last = i == notes.Length - 1;
            b.Tone(at, last ? 0.8f - at : 0.2f, notes[i], notes[i], 0.6f, last ? 0.22f : 0.08f, Wave.Bell);
        }
        return b.Finish(Peak);
    }

    // Three falling minor notes, slow to fade.
    static short[] MakeDefeat()
    {
        var b = new Buffer(1.0f);
        float[] notes = { 392f, 311.1f, 261.6f };
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.22f;
            bool last = i == notes.Length - 1;
            b.Tone(at, last ? 1.0f - at : 0.3f, notes[i], last ? notes[i] * 0.97f : notes[i], 0.6f, last ? 0.3f : 0.12f, Wave.Triangle, 0.01f);
        }
        return b.Finish(Peak);
    }

    // A wall gave way: a crumbling thud, then a two-tone alarm.
    static short[] MakeBreach()
    {
        var b = new Buffer(0.9f);
        b.Tone(0, 0.25f, 120f, 60f, 0.8f, 0.08f, Wave.Soft);
        for (int i = 0; i < 2; i++)
        {
            b.Tone(0.12f + i * 0.34f, 0.16f, 740f, 740f, 0.45f, 0.12f, Wave.Triangle, 0.01f);
            b.Tone(0.29f + i * 0.34f, 0.16f, 554f, 554f, 0.45f, 0.12f, Wave.Triangle, 0.01f);
        }
        return b.Finish(Peak);
    }

    // Something finished: a bright chord with a thump under it.
    static short[] MakeBuilt()
    {
        var b = new Buffer(0.55f);
        b.Tone(0, 0.12f, 150f, 90f, 0.7f, 0.04f, Wave.Soft);
        b.Tone(0.03f, 0.52f, 784f, 784f, 0.35f, 0.18f, Wave.Bell);
        b.Tone(0.06f, 0.49f, 988f, 988f, 0.3f, 0.18f, Wave.Bell);
        b.Tone(0.09f, 0.46f, 1175f, 1175f, 0.3f, 0.18f, Wave.Bell);
        return b.Finish(Peak);
    }

    // A rising shimmer.
    static short[] MakeUpgrade()
    {
        var b = new Buffer(0.45f);
        b.Tone(0, 0.35f, 400f, 1200f, 0.5f, 0.2f, Wave.Triangle, 0.01f);
        b.Tone(0.18f, 0.27f, 1568f, 1568f, 0.45f, 0.1f, Wave.Bell);
        return b.Finish(Peak);
    }

    // A short, soft click for buttons.
    static short[] MakeClick()
    {
        var b = new Buffer(0.03f);
        b.Tone(0, 0.03f, 1500f, 1100f, 0.7f, 0.006f);
        b.Hiss(0, 0.008f, 0.2f, 0.002f, 0.6f);
        return b.Finish(Peak);
    }

    /// <summary>
    /// Makes every button of the scene (hidden ones too) click audibly before it acts. Call once
    /// after the UI is built and bound; a button bound again later loses the click.
    /// </summary>
    public static void WireClicks(Scene scene)
    {
        if (scene == null) return;
        var buttons = new List<UIButton>();
        scene.FindComponents(buttons, includeHidden: true);
        foreach (var b in buttons)
        {
            var action = b.OnClick;
            b.OnClick = () =>
            {
                Play(Click);
                action?.Invoke();
            };
        }
    }
}
