namespace Brickhold.Game;

/// <summary>
/// Access point for the platform services behaviours use. Defaults to no-op implementations;
/// a host (or a test) sets real or recording ones. Setting null restores the no-op one.
/// </summary>
public static class Platform
{
    static IPublishingSdk sdk = new NullSdk();
    static IHaptics haptics = new NullHaptics();

    public static IPublishingSdk Sdk
    {
        get => sdk;
        set => sdk = value ?? new NullSdk();
    }

    public static IHaptics Haptics
    {
        get => haptics;
        set => haptics = value ?? new NullHaptics();
    }
}
