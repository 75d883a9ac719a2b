using Brickhold.Engine;

namespace Brickhold.Game.Content;

/// <summary>
/// Player settings (sound, ticks, fullscreen), kept in their own file beside the progress store so
/// that a progress reset keeps them. Without a file (tests) they live in memory.
/// </summary>
public sealed class GameSettings
{
    readonly SettingsFile file;
    bool sound = true, ticks = true, fullscreen;

    public GameSettings(SettingsFile file)
    {
        this.file = file;
        if (file != null)
        {
            sound = file.GetBool("sound", true);
            ticks = file.GetBool("ticks", true);
            fullscreen = file.GetBool("fullscreen", false);
        }
    }

    public bool Sound { get => sound; set { sound = value; Save("sound", value); } }
    public bool Ticks { get => ticks; set { ticks = value; Save("ticks", value); } }
    public bool Fullscreen { get => fullscreen; set { fullscreen = value; Save("fullscreen", value); } }

    void Save(string key, bool value)
    {
        if (file == null) return;
        file.SetBool(key, value);
        file.Save();
    }
}
