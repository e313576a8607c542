using System.Globalization;
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Widgets;

public readonly record struct ButtonGraphicsCombineCrossFadeData(bool hasData, Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
{
    public static readonly ButtonGraphicsCombineCrossFadeData empty = new(false, Color.White, 0, false, false);
}

/// <summary>
/// An invisible button target that passes every tint on to its graphics and to graphics lent at run time; the last
/// tint is kept, so a graphic lent later takes it at once.
/// </summary>
public sealed class ButtonGraphicsCombine : MaskableGraphic
{
    public Graphic?[] images = Array.Empty<Graphic?>();
    private readonly Dictionary<Graphic, int> _extraImages = new(ReferenceEqualityComparer.Instance);
    private readonly ReactiveProperty<ButtonGraphicsCombineCrossFadeData> _lastCrossFadeColorDataRX = new(ButtonGraphicsCombineCrossFadeData.empty);

    public ReadOnlyReactiveProperty<ButtonGraphicsCombineCrossFadeData> lastCrossFadeColorDataRX => _lastCrossFadeColorDataRX;

    public IReadOnlyDictionary<Graphic, int> extraImages => _extraImages;

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    public override void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        base.CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, useRgb);
        foreach (var image in images)
            image?.CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, useRgb);
        foreach (var image in _extraImages.Keys.ToList())
            image.CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, useRgb);
        _lastCrossFadeColorDataRX.Value = new ButtonGraphicsCombineCrossFadeData(true, targetColor, duration, ignoreTimeScale, useAlpha);
    }

    public IDisposable SetExtraGraphics(IEnumerable<Graphic?>? graphics)
    {
        if (graphics == null)
            return Disposable.Empty;
        var added = graphics.Distinct().Where(g => g != null && !images.Contains(g)).Select(g => g!).ToList();
        var last = _lastCrossFadeColorDataRX.Value;
        foreach (var item in added)
        {
            _extraImages[item] = _extraImages.TryGetValue(item, out var count) ? count + 1 : 1;
            if (last.hasData)
                item.CrossFadeColor(last.targetColor, last.duration, last.ignoreTimeScale, last.useAlpha);
        }
        return Disposable.Create(() =>
        {
            foreach (var item in added)
            {
                if (!_extraImages.TryGetValue(item, out var count))
                    continue;
                if (count >= 2)
                    _extraImages[item] = count - 1;
                else
                    _extraImages.Remove(item);
            }
        });
    }

    public void TryRestoreCrossFadeColor()
    {
        var last = _lastCrossFadeColorDataRX.Value;
        if (last.hasData)
            CrossFadeColor(last.targetColor, 0, true, last.useAlpha);
    }

    protected override void OnDestroy()
    {
        _lastCrossFadeColorDataRX.Dispose();
        base.OnDestroy();
    }
}

/// <summary>Lends its graphics to the nearest combined button graphic above it while bound.</summary>
public sealed class GraphicCollectionRelayView : View<object>
{
    public Graphic?[] graphics = Array.Empty<Graphic?>();

    public override void Bind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var lease = new SerialDisposable();
        container.Add(lease);
        // The wait is the binding's own: a view unbound before the next frame lends nothing.
        container.Add(Observable.EveryUpdate(World.Current.UpdateFrames).Take(1).Subscribe(_ =>
        {
            if (SceneObject.GetComponentInParent<ButtonGraphicsCombine>(includeInactive: true) is { } combine)
                lease.Disposable = combine.SetExtraGraphics(graphics);
        }));
    }
}

/// <summary>Debugging helpers: renderer bounds, box corners and outlines, distinct colours.</summary>
public static class AuxRender
{
    private static readonly string[] s_distinctColors = BuildDistinctColors();

    public static Bounds GetBoundsByRenderer(SceneObject? obj, Transform? observer = null)
    {
        var result = new Bounds(Vector3.Zero, Vector3.Zero);
        if (obj == null)
            return result;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in obj.GetComponentsInChildren<Renderer>())
        {
            var b = renderer.Bounds;
            var lo = b.Center - b.Extents;
            var hi = b.Center + b.Extents;
            if (observer != null)
            {
                lo = observer.InverseTransformPoint(lo);
                hi = observer.InverseTransformPoint(hi);
            }
            min = Vector3.Min(min, Vector3.Min(lo, hi));
            max = Vector3.Max(max, Vector3.Max(lo, hi));
        }
        // Without renderers the box stays inverted, from the largest float to the most negative one.
        return SetMinMax(min, max);
    }

    private static Bounds SetMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Extents = (max - min) * 0.5f;
        b.Center = min + b.Extents;
        return b;
    }

    public static Vector3[] GetBoundsPointsArray(Bounds bounds)
    {
        var lo = bounds.Center - bounds.Extents;
        var hi = bounds.Center + bounds.Extents;
        var points = new Vector3[8];
        for (var i = 0; i < 8; i++)
            points[i] = new Vector3((i & 4) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 1) != 0 ? hi.Z : lo.Z);
        return points;
    }

    public static List<Vector3> GetBoundsPoints(Bounds bounds) => GetBoundsPointsArray(bounds).ToList();

    public static void TransformPoints(List<Vector3> points, Transform tran)
    {
        for (var i = 0; i < points.Count; i++)
            points[i] = Vector3.Transform(points[i], tran.Rotation) + tran.Position;
    }

    /// <summary>The twelve edges as debug lines; the desktop build has no editor scene view, so only the colour is kept.</summary>
    public static IReadOnlyList<(int, int)> DrawBounds(List<Vector3> points, Color col)
    {
        LastDebugColor = col;
        return BoundsEdges;
    }

    public static readonly (int, int)[] BoundsEdges =
        { (0, 2), (1, 0), (2, 3), (3, 1), (4, 6), (5, 4), (6, 7), (7, 5), (0, 4), (1, 5), (2, 6), (3, 7) };

    public static Color LastDebugColor { get; private set; } = Color.White;

    public static void DrawCapsule(Vector3 position, Quaternion rotation, float radius, float height, Color color)
    {
    }

    public static Color GetDistinctColor(int id)
    {
        var v = int.Parse(s_distinctColors[id % s_distinctColors.Length].TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(Math.Clamp(((v >> 16) & 255) / 255f, 0, 1), Math.Clamp(((v >> 8) & 255) / 255f, 0, 1), Math.Clamp((v & 255) / 255f, 0, 1), 1);
    }

    public static int DistinctColorCount => s_distinctColors.Length;

    private static string[] BuildDistinctColors()
    {
        var head = new[] { "#FFFF00", "#1CE6FF", "#FF34FF", "#FF4A46", "#008941", "#006FA6", "#A30059", "#FFDBE5" };
        var table = new List<string>(head);
        // The middle of the table: hues a golden angle apart at three brightness steps.
        for (var i = 0; table.Count < 126; i++)
        {
            var h = (i * 0.618034f) % 1f;
            var value = 0.95f - (i % 3) * 0.2f;
            var saturation = 0.55f + (i % 2) * 0.35f;
            var c = ColorExt.FromHsv(h, saturation, value);
            table.Add(string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", (int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255)));
        }
        table.Add("#012C58");
        return table.ToArray();
    }
}

/// <summary>Colours from and to text, and hue, saturation and value (alpha 1, the value not clamped).</summary>
public static class ColorExt
{
    /// <summary>An HTML-style colour text ("#RGB", "#RRGGBB", "#RRGGBBAA", a name); a text that does not parse is (0, 0, 0, 0).</summary>
    public static Color FromString(string? text) => ColorUtility.TryParseHtmlString(text, out var c) ? c : new Color(0, 0, 0, 0);

    /// <summary>The text in a rich-text colour tag of the colour's red, green and blue (alpha is not written).</summary>
    public static string ToRichTextString(this Color color, string text) =>
        "<color=#" + Hex(color.R) + Hex(color.G) + Hex(color.B) + ">" + text + "</color>";

    /// <summary>The same tag as <see cref="ToRichTextString"/>; the item counts' callers know it by this name.</summary>
    public static string ToColorTagString(this Color color, string text) => ToRichTextString(color, text);

    private static string Hex(float channel) =>
        Math.Clamp((int)MathF.Round(channel * 255f, MidpointRounding.ToEven), 0, 255).ToString("X2", CultureInfo.InvariantCulture);

    public static Color FromHsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)MathF.Floor(h) % 6;
        var f = h - MathF.Floor(h);
        var p = v * (1 - s);
        var q = v * (1 - s * f);
        var t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, 1),
            1 => new Color(q, v, p, 1),
            2 => new Color(p, v, t, 1),
            3 => new Color(p, q, v, 1),
            4 => new Color(t, p, v, 1),
            _ => new Color(v, p, q, 1),
        };
    }

    public static (float h, float s, float v) ToHsv(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        float h;
        if (d <= 0) h = 0;
        else if (max == c.R) h = ((c.G - c.B) / d % 6 + 6) % 6;
        else if (max == c.G) h = (c.B - c.R) / d + 2;
        else h = (c.R - c.G) / d + 4;
        return (h / 6f, max <= 0 ? 0 : d / max, max);
    }
}
