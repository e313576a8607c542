/*
 * Draws small white textures pixel by pixel from formulas that give each pixel's alpha, and wraps
 * them as sprites. Each sprite property runs its formula through Make on first read and then
 * returns the cached instance, so Register, which reads all five, forces the drawing. The box,
 * knob and checkmark turn a signed distance to their outline into a soft edge through Coverage.
 */
using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>
/// Placeholder sprites drawn in code, registered under "UI/Builtin/…" in a world's resources: a white square, a
/// rounded sliced box, a checkmark, a circle knob and a down arrow.
/// </summary>
public static class BuiltinSprites
{
    public const string Folder = "UI/Builtin";
    public const string WhiteName = "White";
    public const string BoxName = "Box";
    public const string CheckmarkName = "Checkmark";
    public const string KnobName = "Knob";
    public const string ArrowName = "DropdownArrow";

    private static Sprite? s_white, s_box, s_check, s_knob, s_arrow;

    public static Sprite White => s_white ??= Make(WhiteName, 4, 4, (_, _) => 1f, Vector4.Zero);

    /// <summary>A 32-pixel box with 8-pixel rounded corners, sliced by 10 pixels.</summary>
    public static Sprite Box => s_box ??= Make(BoxName, 32, 32, (x, y) => RoundedBox(x, y, 32, 8f), new Vector4(10, 10, 10, 10));

    public static Sprite Checkmark => s_check ??= Make(CheckmarkName, 32, 32, CheckAlpha, Vector4.Zero);

    /// <summary>
    /// The centre 15.5 is in pixel indices, the same point as 16 when measured from pixel centres.
    /// </summary>
    public static Sprite Knob => s_knob ??= Make(KnobName, 32, 32, (x, y) => Coverage(Vector2.Distance(new Vector2(x, y), new Vector2(15.5f, 15.5f)) - 15f), Vector4.Zero);

    /// <summary>
    /// Row 10 is narrowest, with x 15 and 16, and row 22 spans x 5 to 26, so the tip lies towards
    /// low y. Alpha is either 0 or 1 here, with no soft edge.
    /// </summary>
    public static Sprite Arrow => s_arrow ??= Make(ArrowName, 32, 32, (x, y) =>
        y >= 10 && y <= 22 && MathF.Abs(x - 15.5f) <= (y - 10) * 0.9f + 0.5f ? 1f : 0f, Vector4.Zero);

    /// <summary>Registers every placeholder sprite with a resource registry.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var s in new[] { White, Box, Checkmark, Knob, Arrow })
            resources.Register(Folder + "/" + s.Name, s);
        resources.Register(Folder + "/Atlas", new SpriteAtlas("Builtin", new[] { White, Box, Checkmark, Knob, Arrow }));
    }

    private static Sprite Make(string name, int w, int h, Func<int, int, float> alpha, Vector4 border)
    {
        var tex = new Texture2D(w, h, name);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                tex.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(alpha(x, y), 0f, 1f)));
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border, name);
    }

    /// <summary>
    /// Negative distances are inside the shape: -0.5 or less gives 1, the outline itself 0.5, and
    /// 0.5 or more gives 0.
    /// </summary>
    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    private static float RoundedBox(int x, int y, int size, float radius)
    {
        var c = new Vector2(x + 0.5f, y + 0.5f);
        // The nearest point of the square left after insetting by the radius. With size 32 and
        // radius 8, pixel (0, 0) is about 10.6 from (8, 8) and gets alpha 0, while (0, 16) is 7.5
        // away and gets 1.
        var inner = Vector2.Clamp(c, new Vector2(radius), new Vector2(size - radius));
        return Coverage(Vector2.Distance(c, inner) - radius);
    }

    private static float CheckAlpha(int x, int y)
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        // Taking the nearer of the two strokes joins them without a seam at (13, 8).
        var d = MathF.Min(SegmentDistance(p, new Vector2(6, 16), new Vector2(13, 8)), SegmentDistance(p, new Vector2(13, 8), new Vector2(27, 25)));
        return Coverage(d - 2.5f);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping to the segment gives the stroke round ends; a and b must differ, since their
        // squared distance is the divisor.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
