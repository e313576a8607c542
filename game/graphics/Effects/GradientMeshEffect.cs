using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// Replaces a UI graphic's vertex colours by a two-colour linear gradient across it (bottom to top, or left to right).
/// The two effects below differ only in how they hold their colours, so each keeps its own fields and neither hides the other's.
/// </summary>
public abstract class GradientMeshEffectBase : Behaviour, IMeshModifier
{
    public bool horizontal;
    private readonly List<Color> _colors = new();
    private readonly List<UIVertex> _stream = new();

    protected abstract Color32 Top { get; }
    protected abstract Color32 Bottom { get; }

    public virtual void ModifyMesh(Mesh mesh)
    {
        if (!IsActiveAndEnabled || mesh is null || mesh.Vertices.Length == 0) return;
        var vertices = mesh.Vertices;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in vertices)
        {
            var c = horizontal ? v.X : v.Y;
            min = MathF.Min(min, c);
            max = MathF.Max(max, c);
        }
        _colors.Clear();
        foreach (var v in vertices) _colors.Add(At(horizontal ? v.X : v.Y, min, max).ToColor());
        mesh.Colors = _colors.ToArray();
    }

    public virtual void ModifyMesh(VertexHelper verts)
    {
        if (!IsActiveAndEnabled || verts.CurrentIndexCount == 0) return;
        verts.GetUIVertexStream(_stream);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in _stream)
        {
            var c = horizontal ? v.Position.X : v.Position.Y;
            min = MathF.Min(min, c);
            max = MathF.Max(max, c);
        }
        var vertex = UIVertex.Simple;
        for (var i = 0; i < verts.CurrentVertCount; i++)
        {
            verts.PopulateUIVertex(ref vertex, i);
            var color = At(horizontal ? vertex.Position.X : vertex.Position.Y, min, max);
            verts.SetUIVertex(vertex with { Color = color.ToColor() }, i);
        }
    }

    /// <summary>The gradient's colour at a coordinate, each channel truncated toward zero.</summary>
    public Color32 At(float c, float min, float max)
    {
        // A graphic flat along the axis (max = min) would divide by zero; it takes the bottom colour.
        var range = max - min;
        var t = range > 0 ? Math.Clamp((c - min) / range, 0f, 1f) : 0f;
        var top = Top;
        var bottom = Bottom;
        return new Color32(Lerp(bottom.r, top.r, t), Lerp(bottom.g, top.g, t), Lerp(bottom.b, top.b, t), Lerp(bottom.a, top.a, t));
    }

    private static byte Lerp(byte bottom, byte top, float t) => (byte)(int)(bottom + (top - bottom) * t);
}

/// <summary>The gradient with 8-bit colours.</summary>
public class GradientMeshEffect : GradientMeshEffectBase
{
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);

    protected override Color32 Top => topColor;
    protected override Color32 Bottom => bottomColor;
}

/// <summary>The gradient with float colours, so animations can drive them; each is used as its 8-bit form.</summary>
public sealed class AnimatableGradientMeshEffect : GradientMeshEffectBase
{
    public Color topColor = new(1, 1, 1, 1);
    public Color bottomColor = new(0, 0, 0, 1);

    protected override Color32 Top => Color32.From(topColor);
    protected override Color32 Bottom => Color32.From(bottomColor);
}
