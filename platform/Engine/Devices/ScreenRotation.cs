namespace Platform.Engine.Devices;

/// <summary>How the screen is turned; <see cref="AutoRotation"/> follows the device within the allowed orientations.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>
/// The screen's orientation settings as a phone has them. The desktop window cannot turn: a setting is only kept, so
/// the code that asks for a rotation can read back what it asked for, and logged.
/// </summary>
public sealed class ScreenRotation
{
    private ScreenOrientation _orientation = ScreenOrientation.Portrait;

    /// <summary>The device's screen, shared by everything that turns it.</summary>
    public static ScreenRotation Device { get; } = new();

    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            _orientation = value;
            EngineLog.Info(value == ScreenOrientation.AutoRotation
                ? $"Screen orientation: {value} ({string.Join(", ", Allowed())}); the desktop window keeps its own"
                : $"Screen orientation: {value}; the desktop window keeps its own");
        }
    }

    /// <summary>The orientations automatic rotation may turn to.</summary>
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; }
    public bool AutorotateToLandscapeLeft { get; set; }
    public bool AutorotateToLandscapeRight { get; set; }

    /// <summary>Allows automatic rotation to all four orientations.</summary>
    public void AllowAllOrientations() =>
        AutorotateToPortrait = AutorotateToPortraitUpsideDown = AutorotateToLandscapeLeft = AutorotateToLandscapeRight = true;

    private IEnumerable<ScreenOrientation> Allowed()
    {
        if (AutorotateToPortrait) yield return ScreenOrientation.Portrait;
        if (AutorotateToPortraitUpsideDown) yield return ScreenOrientation.PortraitUpsideDown;
        if (AutorotateToLandscapeLeft) yield return ScreenOrientation.LandscapeLeft;
        if (AutorotateToLandscapeRight) yield return ScreenOrientation.LandscapeRight;
    }
}
