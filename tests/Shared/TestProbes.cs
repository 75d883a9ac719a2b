using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Tests;

/// <summary>
/// Reports its calls as "Event ObjectName"; hooks let a test act inside a call. The sink is a
/// delegate so that clones report to the same place (a list field would be copied per clone).
/// </summary>
public sealed class Probe : Behaviour
{
    public Action<string> Record;
    public Action<Probe> OnStart, OnUpdate, OnFixed, OnLate;

    void Add(string e) => Record?.Invoke(e + " " + SceneObject.Name);
    public override void Start() { Add("Start"); OnStart?.Invoke(this); }
    public override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    public override void FixedUpdate() { Add("Fixed"); OnFixed?.Invoke(this); }
    public override void LateUpdate() { Add("Late"); OnLate?.Invoke(this); }
    public override void OnDisable() => Add("Disable");
    public override void OnDestroy() => Add("Destroy");
}

/// <summary>An audio output with a device that records what it is asked to do.</summary>
internal sealed class RecordingAudio : IAudio
{
    public readonly List<string> Registered = new List<string>();
    public readonly List<(string Name, float Volume, float Pitch)> Played = new List<(string, float, float)>();
    public bool Available { get; set; } = true;
    public bool Muted { get; set; }
    public float Volume { get; set; } = 1f;
    public void Register(string name, short[] samples) => Registered.Add(name);
    public void Play(string name, float volume = 1f, float pitch = 1f) => Played.Add((name, volume, pitch));
    public void Dispose() { }

    public List<string> PlayedNames
    {
        get
        {
            var names = new List<string>();
            foreach (var p in Played) names.Add(p.Name);
            return names;
        }
    }
}

/// <summary>A UI painter that keeps only the texts, in the order they are drawn.</summary>
internal sealed class TextOrder : IUIPainter
{
    public readonly List<string> Texts = new List<string>();
    public void Rect(PixelRect r, Color color, float roundness) { }
    public void Circle(Vector2 center, float radius, Color color) { }
    public void Text(string text, Vector2 position, float sizePx, Color color, TextAlign align, Color outline) => Texts.Add(text);
    public Vector2 MeasureText(string text, float sizePx) => new Vector2(text.Length * sizePx * 0.5f, sizePx);
}

/// <summary>A window stand-in whose fullscreen switch only flips a flag.</summary>
internal sealed class FlagWindow : IHostWindow
{
    public bool IsFullscreen { get; private set; }
    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
}
