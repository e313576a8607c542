namespace Platform.Engine.Animation;

/// <summary>What a curve or clip does outside its keyed range.</summary>
public enum WrapMode
{
    /// <summary>The clip's own setting (for clips); clamp (for curves).</summary>
    Default = 0,
    /// <summary>Play once, then stop (clips); hold the end value (curves).</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Hold the end value and keep playing.</summary>
    ClampForever = 8,
}
