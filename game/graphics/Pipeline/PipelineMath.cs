using System.Numerics;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>The pipeline's numbers: depth-buffer parameters, light attenuation, atlas tiles and their matrices.</summary>
public static class PipelineMath
{
    /// <summary>
    /// The depth-buffer parameters handed to the post process: x = (f - n) / n, y = 1, z = f (f - n) / n, w = 1 / f.
    /// The third term keeps this published formula (the far distance multiplies); our shaders read only x, y and w.
    /// </summary>
    public static Vector4 ZBufferParams(float near, float far) => new((far - near) / near, 1f, far * (far - near) / near, 1f / far);

    /// <summary>The fade over the last 20 % of the range: a x d^2 + b with q = r^2, a = 1 / (0.64 q - q), b = -q / (0.64 q - q).</summary>
    public static (float A, float B) DistanceFactors(float range)
    {
        var q = range * range;
        var d = 0.64f * q - q;
        return (1f / d, -q / d);
    }

    /// <summary>The spot cone's soft edge between the outer angle and an inner one of 46/64 of its tangent.</summary>
    public static (float A, float B) AngleFactors(float spotAngleDegrees)
    {
        var half = spotAngleDegrees * MathF.PI / 360f;
        var cosOut = MathF.Cos(half);
        var cosIn = MathF.Cos(MathF.Atan(MathF.Tan(half) * 46f / 64f));
        var a = 1f / MathF.Max(cosIn - cosOut, 0.001f);
        return (a, -cosOut * a);
    }

    /// <summary>The widening of each cube face, in degrees, that keeps the filter kernel inside the face.</summary>
    public static float AdditionalPointFov(float pcfCoreDynamic, int tileSize)
    {
        var m = 2f * (MathF.Floor(pcfCoreDynamic) + 1f);
        return 2f * (MathF.Atan((m + tileSize) / tileSize) * 180f / MathF.PI - 45f);
    }

    /// <summary>Tile k of a split x split atlas: column k mod split, row k div split.</summary>
    public static (int X, int Y, int Width, int Height) TileViewport(int tile, int split, int tileSize) =>
        (tile % split * tileSize, tile / split * tileSize, tileSize, tileSize);

    /// <summary>
    /// The world-to-atlas matrix of tile k from a clip matrix (row vectors: world x view x projection): x and y go
    /// from clip space to the tile's texture coordinates; depth stays in clip space.
    /// </summary>
    public static Matrix4x4 AtlasMatrix(Matrix4x4 clip, int tile, int split)
    {
        var column = tile % split;
        var row = tile / split;
        var toTile = new Matrix4x4(
            0.5f / split, 0, 0, 0,
            0, 0.5f / split, 0, 0,
            0, 0, 1, 0,
            (0.5f + column) / split, (0.5f + row) / split, 0, 1);
        return clip * toTile;
    }

    /// <summary>
    /// One directional cascade: the camera's frustum slice from <paramref name="from"/> to <paramref name="to"/> along
    /// its view, wrapped in a sphere (centre, squared radius); an orthographic light camera looks along the light at
    /// that sphere from behind it, its centre snapped to whole shadow texels so the edges do not swim as the camera moves.
    /// </summary>
    public static (Matrix4x4 View, Matrix4x4 Projection, Vector4 CullingSphere) Cascade(Platform.Engine.Rendering.Camera camera,
        float from, float to, Vector3 lightDirection, float nearPlaneOffset, int resolution)
    {
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var aspect = camera.Aspect;
        var rotation = camera.Transform.Rotation;
        var position = camera.Transform.Position;
        Span<Vector3> corners = stackalloc Vector3[8];
        var n = 0;
        foreach (var d in (ReadOnlySpan<float>)[MathF.Max(from, camera.NearClipPlane), to])
        {
            var h = camera.Orthographic ? camera.OrthographicSize : d * tan;
            var w = h * aspect;
            foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(-w, -h), (w, -h), (-w, h), (w, h)])
                corners[n++] = position + Vector3.Transform(new Vector3(x, y, d), rotation);
        }
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c / 8f;
        var radius = 0f;
        foreach (var c in corners) radius = MathF.Max(radius, Vector3.Distance(c, centre));
        radius = MathF.Max(radius, 0.01f);
        var l = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(l.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Snap in the light's own frame: a texel is 2r / resolution.
        var frame = CameraMatrices.LookAt(Vector3.Zero, l, up);
        var texel = 2f * radius / Math.Max(1, resolution);
        var local = Vector3.Transform(centre, frame);
        local = new Vector3(MathF.Floor(local.X / texel) * texel, MathF.Floor(local.Y / texel) * texel, local.Z);
        Matrix4x4.Invert(frame, out var back);
        centre = Vector3.Transform(local, back);
        // The eye stands well behind the sphere so casters between it and the light still land in the map.
        const float behind = 20f;
        var eye = centre - l * (radius + behind + nearPlaneOffset);
        var view = CameraMatrices.LookAt(eye, centre, up);
        var projection = CameraMatrices.Orthographic(-radius, radius, -radius, radius, nearPlaneOffset, 2f * radius + behind + nearPlaneOffset);
        return (view, projection, new Vector4(centre, radius * radius));
    }

    /// <summary>
    /// Whether a box can show through a view-projection (row vectors, clip depth -1 to 1). Without the near plane, a
    /// box anywhere in front of it counts too: a directional tile flattens such casters onto its near plane.
    /// </summary>
    public static bool BoxInFrustum(Platform.Engine.Bounds box, Matrix4x4 viewProjection, bool withNear = true)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        Planes(viewProjection, planes);
        for (var i = 0; i < 6; i++)
        {
            if (i == 4 && !withNear) continue;
            var n = new Vector3(planes[i].X, planes[i].Y, planes[i].Z);
            // The box corner farthest along the plane's normal is outside: so is the whole box.
            if (Vector3.Dot(n, box.Center) + Vector3.Dot(Vector3.Abs(n), box.Extents) + planes[i].W < 0f) return false;
        }
        return true;
    }

    /// <summary>Whether a sphere reaches into a view-projection (row vectors, clip depth -1 to 1).</summary>
    public static bool SphereInFrustum(Vector3 centre, float radius, Matrix4x4 viewProjection)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        Planes(viewProjection, planes);
        foreach (var plane in planes)
        {
            var n = new Vector3(plane.X, plane.Y, plane.Z);
            var length = n.Length();
            if (length > 0f && (Vector3.Dot(n, centre) + plane.W) / length < -radius) return false;
        }
        return true;
    }

    // Left, right, bottom, top, near, far: inside where dot(plane, (p, 1)) >= 0. With row vectors clip = p x M, so
    // each clip coordinate is a column of M.
    private static void Planes(Matrix4x4 m, Span<Vector4> planes)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = w + x;
        planes[1] = w - x;
        planes[2] = w + y;
        planes[3] = w - y;
        planes[4] = w + z;
        planes[5] = w - z;
    }

    /// <summary>Cameras sort by depth, the difference truncated toward zero: depths less than 1 apart compare equal.</summary>
    public static int CompareDepth(float a, float b) => (int)(a - b);

    /// <summary>The eight hemisphere samples of the ambient occlusion: length 0.1 + 0.9 ((i + 1) / 8)^2.</summary>
    public static Vector4[] SphereSamples(Random random)
    {
        var samples = new Vector4[8];
        for (var i = 0; i < 8; i++)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle());
            v = v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;
            var scale = (i + 1) / 8f;
            samples[i] = new Vector4(v * (0.1f + 0.9f * scale * scale), 0f);
        }
        return samples;
    }

    /// <summary>
    /// The back buffer's sizes: full (screen x scales, truncated), half and quarter (shifted). A scale counts as at
    /// least the asset's floor of 0.1 even when the config never went through its validation: at 0 the back buffer
    /// would have no texel, and no render target can be made of that.
    /// </summary>
    public static ((int W, int H) Full, (int W, int H) Half, (int W, int H) Quarter) BufferSizes(int screenW, int screenH, float scaleX, float scaleY)
    {
        var full = ((int)(screenW * Math.Max(0.1f, scaleX)), (int)(screenH * Math.Max(0.1f, scaleY)));
        return (full, (full.Item1 >> 1, full.Item2 >> 1), (full.Item1 >> 2, full.Item2 >> 2));
    }
}

/// <summary>The light camera that covers every static shadow caster from a directional light.</summary>
public readonly record struct StaticShadowCamera(float ZFar, Vector3 Eye, Matrix4x4 View, Matrix4x4 Projection, Matrix4x4 ShadowMatrix)
{
    /// <summary>None for empty bounds (no static caster): the static map is then skipped.</summary>
    public static StaticShadowCamera? From(Vector3 min, Vector3 max, Vector3 lightDirection)
    {
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return null;
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        Span<Vector3> offsets =
        [
            new(e.X, e.Y, e.Z), new(e.X, e.Y, -e.Z), new(e.X, -e.Y, e.Z), new(e.X, -e.Y, -e.Z),
            new(-e.X, e.Y, e.Z), new(-e.X, e.Y, -e.Z), new(-e.X, -e.Y, e.Z), new(-e.X, -e.Y, -e.Z),
        ];
        float dmin = 0f, dmax = 0f;
        foreach (var o in offsets)
        {
            var d = Vector3.Dot(lightDirection, o);
            dmin = MathF.Min(dmin, d);
            dmax = MathF.Max(dmax, d);
        }
        var zFar = MathF.Abs(dmax) + MathF.Abs(dmin) + 1f;
        var eye = c - lightDirection * (MathF.Abs(dmin) + 1f);
        var view = CameraMatrices.LookAt(eye, c, Vector3.UnitY);
        var h = 0f;
        foreach (var o in offsets)
        {
            var p = Vector4.Transform(new Vector4(c + o, 0f), view);
            h = MathF.Max(h, MathF.Max(p.X, p.Y));
        }
        var projection = CameraMatrices.Orthographic(-h, h, -h, h, 1f, zFar);
        var toTexture = new Matrix4x4(0.5f, 0, 0, 0, 0, 0.5f, 0, 0, 0, 0, 1, 0, 0.5f, 0.5f, 0, 1);
        return new StaticShadowCamera(zFar, eye, view, projection, view * projection * toTexture);
    }
}
