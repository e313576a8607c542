namespace Platform.Engine;

/// <summary>Size of the drawing surface in pixels; the host updates it when the window changes.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;

    /// <summary>The part of the screen free of notches and rounded corners, in pixels; the whole screen on the desktop.</summary>
    public Platform.Engine.Rendering.Rect SafeArea
    {
        get => _safeArea ?? new(0, 0, Width, Height);
        set => _safeArea = value;
    }

    private Platform.Engine.Rendering.Rect? _safeArea;

    /// <summary>
    /// The share of the window's pixels the world's cameras draw at (the engine's fixed-DPI resolution scaling), from
    /// 0.1 to 1; the picture is stretched to the window and the interface stays sharp. Battles draw at 0.5.
    /// </summary>
    public float ResolutionScalingFixedDPIFactor { get; set; } = 1f;

    /// <summary>
    /// The share of the window's native pixels a resolution request asked for (1 without one); the world's cameras
    /// draw at this times <see cref="ResolutionScalingFixedDPIFactor"/>, the interface at the native size.
    /// </summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>The size last asked for by <see cref="SetResolution"/>, or none.</summary>
    public (int Width, int Height)? RequestedResolution { get; private set; }

    /// <summary>
    /// Asks for a picture of this size. The desktop keeps its window: the request becomes a render scale of the
    /// window's native size (<see cref="Width"/> and <see cref="Height"/> stay native), so asking twice never
    /// divides twice.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A resolution needs a positive size, not {width}x{height}.");
        RequestedResolution = (width, height);
        RenderScale = Math.Clamp(Math.Min(width / (float)Math.Max(1, Width), height / (float)Math.Max(1, Height)), 0.1f, 1f);
    }

    /// <summary>Frames per second the host aims for; 0 or less runs as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The outputs a canvas can target by index: the first is this screen, the host adds any further ones.</summary>
    public List<Display> Displays { get; }

    public ScreenState() => Displays = new List<Display> { new(() => (Width, Height)) };
}

/// <summary>One output of the machine, with the size its picture is rendered at.</summary>
public sealed class Display
{
    private readonly Func<(int Width, int Height)> _size;

    public Display(int renderingWidth, int renderingHeight) => _size = () => (renderingWidth, renderingHeight);

    internal Display(Func<(int Width, int Height)> size) => _size = size;

    public int RenderingWidth => _size().Width;
    public int RenderingHeight => _size().Height;
}

/// <summary>The current world's screen.</summary>
public static class Screen
{
    public static int Width => World.Current.Screen.Width;
    public static int Height => World.Current.Screen.Height;
    public static float Dpi => World.Current.Screen.Dpi;
}
