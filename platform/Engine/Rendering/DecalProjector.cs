using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>
/// Projects its material onto the surface ahead of it. Drawn as a quad in its local x-y plane, sized by
/// <see cref="size"/> times its scale (a ground decal turns its forward axis down).
/// </summary>
public sealed class DecalProjector : Renderer
{
    public Vector3 size = Vector3.One;

    /// <summary>The four world corners of the drawn quad, counter-clockwise seen from behind the projector.</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        var h = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
        corners[0] = Transform.TransformPoint(new Vector3(-h.X, -h.Y, 0f));
        corners[1] = Transform.TransformPoint(new Vector3(h.X, -h.Y, 0f));
        corners[2] = Transform.TransformPoint(new Vector3(h.X, h.Y, 0f));
        corners[3] = Transform.TransformPoint(new Vector3(-h.X, h.Y, 0f));
    }

    public override Bounds Bounds => new(Transform.Position, Vector3.Abs(Transform.TransformVector(size)));

    private protected override void Register(RenderRegistry registry, bool on) => registry.SetRenderer(this, on);
}
