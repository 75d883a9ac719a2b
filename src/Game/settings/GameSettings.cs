using System;
using Brickhold.Engine;
using Brickhold.Game.Player;

namespace Brickhold.Game.Settings;

/// <summary>
/// Player settings (sound, effects volume, ticks and their volume, fullscreen, the window's place,
/// keys, whether the walk hint was seen, the reading options), kept in their own file beside the progress store so that
/// a progress reset keeps them. Without a file (tests) they live in memory. Values read from the
/// file are brought into range: a volume to a whole step, a window size to between the smallest and the largest window.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Volumes are whole percentages in steps of this size.</summary>
    public const int VolumeStep = 10;

    const string SoundKey = "sound", TicksKey = "ticks", FullscreenKey = "fullscreen";
    const string WalkHintKey = "walkHintSeen";
    const string GuideDoneKey = "level_guide_done";
    const string ZoomKey = "camera_zoom";
    const string VolumeKey = "effects_volume", TicksVolumeKey = "ticks_volume";
    const string TextScaleKey = "text_scale", ColourBlindKey = "colour_blind", ReducedEffectsKey = "reduced_effects";
    const string WindowX = "window_x", WindowY = "window_y", WindowWidth = "window_width", WindowHeight = "window_height";

    readonly SettingsFile file;
    bool sound = true, ticks = true, fullscreen, walkHintSeen;
    int volume = 100, ticksVolume = 100;
    int zoom;
    int guideDone;
    int textScale = 100;
    bool colourBlind, reducedEffects;
    WindowPlacement? window;

    /// <summary>The rebindable keys; a change is written at once.</summary>
    public readonly KeyBindings Keys = new KeyBindings();

    public GameSettings(SettingsFile file)
    {
        this.file = file;
        Keys.Changed = SaveKeys;
        if (file == null) return;
        sound = file.GetBool(SoundKey, true);
        ticks = file.GetBool(TicksKey, true);
        fullscreen = file.GetBool(FullscreenKey, false);
        walkHintSeen = file.GetBool(WalkHintKey, false);
        guideDone = Math.Max(0, file.GetInt(GuideDoneKey, 0));
        Keys.Load(file);
        volume = StepVolume(file.GetInt(VolumeKey, 100));
        ticksVolume = StepVolume(file.GetInt(TicksVolumeKey, 100));
        zoom = Math.Clamp(file.GetInt(ZoomKey, 0), 0, 100);
        textScale = StepTextScale(file.GetInt(TextScaleKey, 100));
        colourBlind = file.GetBool(ColourBlindKey, false);
        reducedEffects = file.GetBool(ReducedEffectsKey, false);
        int w = file.GetInt(WindowWidth, 0), h = file.GetInt(WindowHeight, 0);
        if (w > 0 && h > 0)
        {
            w = Math.Clamp(w, WindowPlacement.MinWidth, WindowPlacement.MaxWidth);
            h = Math.Clamp(h, WindowPlacement.MinHeight, WindowPlacement.MaxHeight);
            window = file.HasKey(WindowX) && file.HasKey(WindowY)
                ? WindowPlacement.At(file.GetInt(WindowX), file.GetInt(WindowY), w, h)
                : WindowPlacement.Sized(w, h);
        }
    }

    public bool Sound { get => sound; set { sound = value; SaveBool(SoundKey, value); } }
    public bool Ticks { get => ticks; set { ticks = value; SaveBool(TicksKey, value); } }
    public bool Fullscreen { get => fullscreen; set { fullscreen = value; SaveBool(FullscreenKey, value); } }
    /// <summary>Set once the character has walked: the first-start hint is not shown again.</summary>
    public bool WalkHintSeen { get => walkHintSeen; set { walkHintSeen = value; SaveBool(WalkHintKey, value); } }

    /// <summary>The steps of the guide after the tutorial the player has done, one bit a step: a done step is not shown again.</summary>
    public int GuideDone { get => guideDone; set { guideDone = Math.Max(0, value); SaveInt(GuideDoneKey, guideDone); } }

    void SaveKeys()
    {
        if (file == null) return;
        Keys.Store(file);
        file.Save();
    }

    /// <summary>Loudness of the game's sounds, 0–100 % in steps of <see cref="VolumeStep"/>.</summary>
    public int EffectsVolume { get => volume; set { volume = StepVolume(value); SaveInt(VolumeKey, volume); } }
    /// <summary>Loudness of the ticks, 0–100 % in steps, on top of the effects volume.</summary>
    public int TicksVolume { get => ticksVolume; set { ticksVolume = StepVolume(value); SaveInt(TicksVolumeKey, ticksVolume); } }

    /// <summary>How far the camera is zoomed out, 0 (close on the builder) to 100 (the whole field).</summary>
    public int CameraZoom { get => zoom; set { int z = Math.Clamp(value, 0, 100); if (z == zoom) return; zoom = z; SaveInt(ZoomKey, zoom); } }
    /// <summary>Size of the text on screen and over the field, in percent: 75–150 in steps of <see cref="TextScaleStep"/>.</summary>
    public int TextScale { get => textScale; set { textScale = StepTextScale(value); SaveInt(TextScaleKey, textScale); } }
    /// <summary>Colours told apart without red against green (enemies, health bars, banners).</summary>
    public bool ColourBlind { get => colourBlind; set { colourBlind = value; SaveBool(ColourBlindKey, value); } }
    /// <summary>No flashes: hits and blasts show without bright bursts.</summary>
    public bool ReducedEffects { get => reducedEffects; set { reducedEffects = value; SaveBool(ReducedEffectsKey, value); } }

    public const int MinTextScale = 75, MaxTextScale = 150, TextScaleStep = 25;

    /// <summary>A text scale brought into range and to the nearest step.</summary>
    public static int StepTextScale(int percent)
    {
        int p = Math.Clamp(percent, MinTextScale, MaxTextScale);
        return MinTextScale + (p - MinTextScale + TextScaleStep / 2) / TextScaleStep * TextScaleStep;
    }

    /// <summary>The window's last windowed place and size (null until a window has been closed once).</summary>
    public WindowPlacement? Window => window;

    /// <summary>Keeps where the window is and whether it is fullscreen, in one write.</summary>
    public void KeepWindow(WindowPlacement p)
    {
        fullscreen = p.Fullscreen;
        if (p.Width > 0 && p.Height > 0)
        {
            int width = Math.Min(p.Width, WindowPlacement.MaxWidth), height = Math.Min(p.Height, WindowPlacement.MaxHeight);
            window = p.HasPosition ? WindowPlacement.At(p.X, p.Y, width, height) : WindowPlacement.Sized(width, height);
        }
        if (file == null) return;
        file.SetBool(FullscreenKey, fullscreen);
        if (window is WindowPlacement w)
        {
            file.SetInt(WindowWidth, w.Width);
            file.SetInt(WindowHeight, w.Height);
            if (w.HasPosition) { file.SetInt(WindowX, w.X); file.SetInt(WindowY, w.Y); }
        }
        file.Save();
    }

    /// <summary>
    /// The placement to open the window with: the kept one (or <paramref name="width"/> ×
    /// <paramref name="height"/> centred on a first start), fullscreen as kept.
    /// <paramref name="sizeGiven"/> (a size asked on the command line) wins over the kept size and place.
    /// </summary>
    public WindowPlacement StartPlacement(int width, int height, bool sizeGiven)
    {
        var p = !sizeGiven && window is WindowPlacement kept ? kept : WindowPlacement.Sized(width, height);
        p.DefaultSize = !sizeGiven && window == null;
        p.Fullscreen = fullscreen;
        return p;
    }

    /// <summary>A volume brought to 0..100 and to the nearest step.</summary>
    public static int StepVolume(int percent)
    {
        int p = Math.Clamp(percent, 0, 100);
        return (p + VolumeStep / 2) / VolumeStep * VolumeStep;
    }

    /// <summary>Gain for the audio output from a volume in percent.</summary>
    public static float Gain(int percent) => StepVolume(percent) / 100f;

    void SaveBool(string key, bool value)
    {
        if (file == null) return;
        file.SetBool(key, value);
        file.Save();
    }

    void SaveInt(string key, int value)
    {
        if (file == null) return;
        file.SetInt(key, value);
        file.Save();
    }
}
