namespace Platform.Engine.Devices;

public enum AxisSource
{
    /// <summary>A pair of keys; the value eases towards -1, 0 or 1.</summary>
    Keys,
    /// <summary>Horizontal mouse movement in pixels this frame times the sensitivity.</summary>
    MouseX,
    MouseY,
    /// <summary>Vertical wheel movement this frame times the sensitivity.</summary>
    MouseWheel,
}

/// <summary>
/// One binding of a named axis. Key axes move towards their target at <see cref="Sensitivity"/> units per second
/// and fall back at <see cref="Gravity"/>; with <see cref="Snap"/> a reversal jumps through zero.
/// </summary>
public sealed class AxisBinding
{
    public required string Name { get; init; }
    public AxisSource Source { get; init; } = AxisSource.Keys;
    public Key Positive { get; init; }
    public Key Negative { get; init; }
    public Key AltPositive { get; init; }
    public Key AltNegative { get; init; }
    public float Sensitivity { get; init; } = 3f;
    public float Gravity { get; init; } = 3f;
    public float Dead { get; init; } = 0.001f;
    public bool Snap { get; init; } = true;
    public bool Invert { get; init; }

    internal float Value;
    internal float Raw;

    /// <summary>The engine's usual axes on a keyboard and mouse.</summary>
    public static IEnumerable<AxisBinding> Defaults()
    {
        yield return new AxisBinding { Name = "Horizontal", Positive = Key.D, Negative = Key.A, AltPositive = Key.RightArrow, AltNegative = Key.LeftArrow };
        yield return new AxisBinding { Name = "Vertical", Positive = Key.W, Negative = Key.S, AltPositive = Key.UpArrow, AltNegative = Key.DownArrow };
        yield return new AxisBinding { Name = "Mouse X", Source = AxisSource.MouseX, Sensitivity = 0.1f };
        yield return new AxisBinding { Name = "Mouse Y", Source = AxisSource.MouseY, Sensitivity = 0.1f };
        yield return new AxisBinding { Name = "Mouse ScrollWheel", Source = AxisSource.MouseWheel, Sensitivity = 0.1f };
        // The look axes: only the look pad writes them, on the desktop from the captured mouse through its finger; a
        // second, direct mouse source would fight the pad (the stronger wins) and turn the view on the capturing jump.
        // They exist from the start, so that a room without a pad reads 0.
        yield return new AxisBinding { Name = "RotateX" };
        yield return new AxisBinding { Name = "RotateY" };
    }
}
