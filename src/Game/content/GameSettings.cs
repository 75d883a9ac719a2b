using Brickhold.Engine;

namespace Brickhold.Game.Content;

/// <summary>
/// Player settings (sound, ticks, fullscreen, keys, whether the walk hint was seen), kept in their own file beside the progress store so
/// that a progress reset keeps them. Without a file (tests) they live in memory.
/// </summary>
public sealed class GameSettings
{
    readonly SettingsFile file;
    bool sound = true, ticks = true, fullscreen, walkHintSeen;

    /// <summary>The rebindable keys; a change is written at once.</summary>
    public readonly KeyBindings Keys = new KeyBindings();

    public GameSettings(SettingsFile file)
    {
        this.file = file;
        if (file != null)
        {
            sound = file.GetBool("sound", true);
            ticks = file.GetBool("ticks", true);
            fullscreen = file.GetBool("fullscreen", false);
            walkHintSeen = file.GetBool("walkHintSeen", false);
            Keys.Load(file);
        }
        Keys.Changed = SaveKeys;
    }

    public bool Sound { get => sound; set { sound = value; Save("sound", value); } }
    public bool Ticks { get => ticks; set { ticks = value; Save("ticks", value); } }
    public bool Fullscreen { get => fullscreen; set { fullscreen = value; Save("fullscreen", value); } }
    /// <summary>Set once the character has walked: the first-start hint is not shown again.</summary>
    public bool WalkHintSeen { get => walkHintSeen; set { walkHintSeen = value; Save("walkHintSeen", value); } }

    void SaveKeys()
    {
        if (file == null) return;
        Keys.Store(file);
        file.Save();
    }

    void Save(string key, bool value)
    {
        if (file == null) return;
        file.SetBool(key, value);
        file.Save();
    }
}
