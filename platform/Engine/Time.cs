/*
 * Reads and writes go straight to the TimeState of World.Current, looked up on each access, so
 * nothing is stored here and values follow a change of current world.
 */
namespace Platform.Engine;

/// <summary>The current world's clock, for code that reads time the engine way.</summary>
public static class Time
{
    private static TimeState State => World.Current.Time;

    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float SmoothDeltaTime => State.SmoothDeltaTime;
    /// <summary>
    /// The setter throws on zero, negative, NaN or infinite values.
    /// </summary>
    public static float FixedDeltaTime { get => State.FixedDeltaTime; set => State.FixedDeltaTime = value; }
    public static float TimeScale { get => State.TimeScale; set => State.TimeScale = value; }
    public static float MaximumDeltaTime { get => State.MaximumDeltaTime; set => State.MaximumDeltaTime = value; }
    /// <summary>
    /// Inside a fixed step this is the fixed time, while NowAsDouble stays at the frame's scaled
    /// time.
    /// </summary>
    public static float Now => State.Time;
    public static double NowAsDouble => State.TimeAsDouble;
    public static float UnscaledTime => State.UnscaledTime;
    public static float FixedTime => State.FixedTime;
    public static double RealtimeSinceStartup => State.RealtimeSinceStartup;
    public static double RealDeltaTime => State.RealDeltaTime;
    public static long FrameCount => State.FrameCount;
    public static bool InFixedStep => State.InFixedStep;
}
