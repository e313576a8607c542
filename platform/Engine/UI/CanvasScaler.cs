using System.Numerics;

namespace Platform.Engine.UI;

public enum ScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
    ConstantPhysicalSize = 2,
}

public enum ScreenMatchMode
{
    /// <summary>Blend the width and height ratios in log space by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>Scale so the whole reference resolution fits (the canvas grows past it on one axis).</summary>
    Expand = 1,
    /// <summary>Scale so the canvas never exceeds the reference resolution on either axis.</summary>
    Shrink = 2,
}

/// <summary>Sets the scale factor of the root canvas on its object from the screen size each frame.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Device dots per inch assumed when the screen reports none, and the one designed for.</summary>
    public float FallbackScreenDpi { get; set; } = 96f;
    public float DefaultSpriteDpi { get; set; } = 96f;

    protected override void OnEnable() => Handle();

    protected override void OnDisable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.ScaleFactor = 1f;
        canvas.ReferencePixelsPerUnit = 100f;
    }

    /// <summary>Runs before layout each frame.</summary>
    internal void Handle()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace) return;
        var screen = World.Screen;
        canvas.ScaleFactor = ComputeScale(new Vector2(screen.Width, screen.Height), screen.Dpi);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }

    /// <summary>The scale factor this scaler gives for a screen size in pixels.</summary>
    public float ComputeScale(Vector2 screenSize, float dpi = 0f)
    {
        switch (UiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                var reference = ReferenceResolution;
                if (reference.X <= 0 || reference.Y <= 0) return 1f;
                switch (ScreenMatchMode)
                {
                    case ScreenMatchMode.Expand:
                        return MathF.Min(screenSize.X / reference.X, screenSize.Y / reference.Y);
                    case ScreenMatchMode.Shrink:
                        return MathF.Max(screenSize.X / reference.X, screenSize.Y / reference.Y);
                    default:
                        var logW = MathF.Log2(screenSize.X / reference.X);
                        var logH = MathF.Log2(screenSize.Y / reference.Y);
                        var blend = logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                        return MathF.Pow(2f, blend);
                }
            }
            case ScaleMode.ConstantPhysicalSize:
                var d = dpi > 0 ? dpi : FallbackScreenDpi;
                return d / DefaultSpriteDpi;
            default:
                return ScaleFactor;
        }
    }
}
