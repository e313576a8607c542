using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// The two-colour linear gradient both gradient effects draw across a UI graphic (bottom to top, or left to right);
/// the effects differ only in how they hold their colours.
/// </summary>
internal static class GradientMesh
{
    public static void Apply(Mesh mesh, bool horizontal, Color32 top, Color32 bottom, List<Color32> colors)
    {
        var vertices = mesh.Vertices;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in vertices)
        {
            var c = horizontal ? v.X : v.Y;
            min = MathF.Min(min, c);
            max = MathF.Max(max, c);
        }
        colors.Clear();
        foreach (var v in vertices) colors.Add(At(horizontal ? v.X : v.Y, min, max, top, bottom));
        var meshColors = new Color[colors.Count];
        for (var i = 0; i < meshColors.Length; i++) meshColors[i] = colors[i].ToColor();
        mesh.Colors = meshColors;
    }

    public static void Apply(VertexHelper verts, bool horizontal, Color32 top, Color32 bottom, List<UIVertex> stream)
    {
        verts.GetUIVertexStream(stream);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in stream)
        {
            var c = horizontal ? v.Position.X : v.Position.Y;
            min = MathF.Min(min, c);
            max = MathF.Max(max, c);
        }
        var vertex = UIVertex.Simple;
        for (var i = 0; i < verts.CurrentVertCount; i++)
        {
            verts.PopulateUIVertex(ref vertex, i);
            var color = At(horizontal ? vertex.Position.X : vertex.Position.Y, min, max, top, bottom);
            verts.SetUIVertex(vertex with { Color = color.ToColor() }, i);
        }
    }

    /// <summary>The gradient's colour at a coordinate, each channel truncated toward zero.</summary>
    public static Color32 At(float c, float min, float max, Color32 top, Color32 bottom)
    {
        // A graphic flat along the axis (max = min) would divide by zero; it takes the bottom colour.
        var range = max - min;
        var t = range > 0 ? Math.Clamp((c - min) / range, 0f, 1f) : 0f;
        return new Color32(Lerp(bottom.r, top.r, t), Lerp(bottom.g, top.g, t), Lerp(bottom.b, top.b, t), Lerp(bottom.a, top.a, t));
    }

    private static byte Lerp(byte bottom, byte top, float t) => (byte)(int)(bottom + (top - bottom) * t);
}

/// <summary>Replaces a UI graphic's vertex colours by a gradient of two 8-bit colours across it.</summary>
public class GradientMeshEffect : Behaviour, IMeshModifier
{
    public bool horizontal;
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);
    private readonly List<Color32> _colors = new();
    private readonly List<UIVertex> _stream = new();

    public virtual void ModifyMesh(Mesh mesh)
    {
        if (!IsActiveAndEnabled || mesh is null || mesh.Vertices.Length == 0) return;
        GradientMesh.Apply(mesh, horizontal, topColor, bottomColor, _colors);
    }

    public virtual void ModifyMesh(VertexHelper verts)
    {
        if (!IsActiveAndEnabled || verts.CurrentIndexCount == 0) return;
        GradientMesh.Apply(verts, horizontal, topColor, bottomColor, _stream);
    }

    /// <summary>The gradient's colour at a coordinate between the graphic's smallest and largest.</summary>
    internal Color32 At(float c, float min, float max) => GradientMesh.At(c, min, max, topColor, bottomColor);
}

/// <summary>The gradient with float colours, so animations can drive them; each is used as its 8-bit form.</summary>
public class AnimatableGradientMeshEffect : Behaviour, IMeshModifier
{
    public bool horizontal;
    public Color topColor = new(1, 1, 1, 1);
    public Color bottomColor = new(0, 0, 0, 1);
    private readonly List<Color32> _colors = new();
    private readonly List<UIVertex> _stream = new();

    public virtual void ModifyMesh(Mesh mesh)
    {
        if (!IsActiveAndEnabled || mesh is null || mesh.Vertices.Length == 0) return;
        GradientMesh.Apply(mesh, horizontal, Color32.From(topColor), Color32.From(bottomColor), _colors);
    }

    public virtual void ModifyMesh(VertexHelper verts)
    {
        if (!IsActiveAndEnabled || verts.CurrentIndexCount == 0) return;
        GradientMesh.Apply(verts, horizontal, Color32.From(topColor), Color32.From(bottomColor), _stream);
    }

    /// <summary>The gradient's colour at a coordinate between the graphic's smallest and largest.</summary>
    internal Color32 At(float c, float min, float max) => GradientMesh.At(c, min, max, Color32.From(topColor), Color32.From(bottomColor));
}
