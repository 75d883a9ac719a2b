using System;

namespace Brickhold.Game;

/// <summary>
/// Access point for the platform services behaviours use. One set per thread, like the engine's
/// runtime, so parallel headless games (tests) never see each other's SDK or haptics. Defaults to
/// no-op implementations; a host (or a test) sets real or recording ones. Setting null restores
/// the no-op one.
/// </summary>
public static class Platform
{
    [ThreadStatic] static IPublishingSdk sdk;
    [ThreadStatic] static IHaptics haptics;

    public static IPublishingSdk Sdk
    {
        get => sdk ??= new NullSdk();
        set => sdk = value ?? new NullSdk();
    }

    public static IHaptics Haptics
    {
        get => haptics ??= new NullHaptics();
        set => haptics = value ?? new NullHaptics();
    }
}
