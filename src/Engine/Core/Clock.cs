namespace Brickhold.Engine;

/// <summary>Game time. Inside a physics step <see cref="Time"/> is the step's time and
/// <see cref="DeltaTime"/> the fixed step; elsewhere they are the frame's.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public double Time;
    public float DeltaTime;
    public int FrameCount;
    public long FixedStepCount;
    public bool InFixedStep;
    public double FrameTime;
    public double FixedTime;
    public float FrameDelta;
    /// <summary>Unscaled time since start: what the host has really run.</summary>
    public double RealTime;
}

/// <summary>Static access to the running clock, as behaviours expect it.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;
    public static float time => (float)C.Time;
    public static double TimeD => C.Time;
    public static float deltaTime => C.DeltaTime;
    public static float fixedDeltaTime => Clock.FixedStep;
    public static int frameCount => C.FrameCount;
}
