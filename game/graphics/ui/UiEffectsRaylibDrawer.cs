using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Raylib;
using R = Raylib_cs;

namespace Brask.Game.Graphics.Ui;

/// <summary>
/// Draws the flare, glow and custom-mesh effects through rlgl: vertices are worked out on the CPU as the effects'
/// programs would (lookup texture, rim push, projection) and drawn in normalized device coordinates into the current
/// target, with additive (flares) or alpha (glows, sprites) blending and no depth test.
/// </summary>
public sealed class UiEffectsRaylibDrawer : IFlareMeshDrawer, IDisposable
{
    private readonly TextureCache _textures = new();

    public int FlareQuadsDrawn { get; private set; }

    private static void BeginNdc()
    {
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.PushMatrix();
        R.Rlgl.LoadIdentity();
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.PushMatrix();
        R.Rlgl.LoadIdentity();
        R.Rlgl.DisableDepthTest();
        R.Rlgl.DisableBackfaceCulling();
    }

    private static void EndNdc()
    {
        R.Rlgl.DrawRenderBatchActive();
        // One stack for both modes: popped in the reverse order of the pushes.
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.PopMatrix();
        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.PopMatrix();
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.EnableBackfaceCulling();
    }

    private static bool Project(Vector3 world, Matrix4x4 viewProjection, out Vector3 ndc, out float viewDepth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        viewDepth = clip.W;
        ndc = default;
        if (clip.W <= 1e-4f) return false;
        ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return true;
    }

    private static byte B(float v) => Color.ToByte(v);

    public void DrawFlareMesh(FlareMesh mesh, FlareMaterial material, Matrix4x4 renderMatrix, int pass)
    {
        if (mesh.Triangles.Length == 0 || material.Get<FlareCoordsTexture>(FlareRenderer.FLARE_COORDS_LOOKUP_TEXTURE_ID) is not { } lookup) return;
        var view = material.Get<Matrix4x4>(FlareRenderer.CUSTOM_VIEW_MATRIX_ID);
        var projection = material.Get<Matrix4x4>(FlareRenderer.CUSTOM_PROJECTION_MATRIX_ID);
        var offset = material.Get<Vector4>(FlareRenderer.UV_CONST_OFFSET_ID).X;
        var falloff = material.Get<float>(FlareRenderer.FALLOFF_DISTANCE_FACTOR_ID);
        var far = projection.M43 != 0 ? MathF.Abs(projection.M43 / (1 - projection.M33)) : 1f;
        var target = Platform.Engine.Rendering.Gpu.Current.ActiveTarget;
        var (width, height) = target is null ? (R.Raylib.GetRenderWidth(), R.Raylib.GetRenderHeight()) : (target.Width, target.Height);
        var texture = material.Get<Texture2D>(FlareRenderer.FLARE_ATLAS_TEXTURE_ID) is { } t ? _textures.Get(t).Id : R.Rlgl.GetTextureIdDefault();
        var viewProjection = renderMatrix * view * projection;
        BeginNdc();
        R.Raylib.BeginBlendMode(R.BlendMode.Additive);
        // Set after Begin: a draw of a new mode starts on the default texture.
        R.Rlgl.Begin(R.DrawMode.Quads);
        R.Rlgl.SetTexture(texture);
        for (var q = 0; q + 3 < mesh.Vertices.Length; q += 4)
        {
            var position = lookup.Sample(mesh.Uv1[q].X + offset, mesh.Uv1[q].Y);
            var tint = lookup.Sample(mesh.Uv2[q].X + offset, mesh.Uv2[q].Y);
            if (!Project(new Vector3(position.X, position.Y, position.Z), viewProjection, out var centre, out var depth) || MathF.Abs(centre.X) > 1.2f || MathF.Abs(centre.Y) > 1.2f) continue;
            // Fades to nothing over the falloff distance: depth / far × (far / falloff distance).
            var fade = Math.Clamp(1f - depth / far * falloff, 0f, 1f);
            if (falloff == 0) fade = 1f;
            R.Rlgl.CheckRenderBatchLimit(4);
            for (var k = 0; k < 4; k++)
            {
                var corner = mesh.Vertices[q + k];
                var uv = mesh.Uv0[q + k];
                R.Rlgl.Color4ub(B(tint.X * fade), B(tint.Y * fade), B(tint.Z * fade), B(tint.W));
                R.Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
                R.Rlgl.Vertex2f(centre.X + corner.X * 2f / width, centre.Y + corner.Y * 2f / height);
            }
            FlareQuadsDrawn++;
        }
        R.Rlgl.End();
        R.Rlgl.SetTexture(0);
        R.Raylib.EndBlendMode();
        EndNdc();
    }

    /// <summary>
    /// Draws a glow mesh as its shader would: every rim vertex pushed out by the glow size, square to its tangent (and,
    /// at a corner, to its normal) in the glow's plane, coloured inner to outer.
    /// </summary>
    public void DrawGlow(VolumetricGlowMesh mesh, Material material, Matrix4x4 view, Matrix4x4 projection)
    {
        if (mesh.Triangles.Length == 0) return;
        var dynamicColors = material.IsKeywordEnabled("DYNAMIC_COLORS_ON");
        var inner = material.GetColor(DynamicVolumetricGlow.InnerColorName);
        var outer = material.GetColor(DynamicVolumetricGlow.OuterColorName);
        var viewProjection = view * projection;
        BeginNdc();
        R.Raylib.BeginBlendMode(R.BlendMode.Alpha);
        R.Rlgl.Begin(R.DrawMode.Triangles);
        R.Rlgl.SetTexture(R.Rlgl.GetTextureIdDefault());
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            R.Rlgl.CheckRenderBatchLimit(3);
            for (var k = 0; k < 3; k++)
            {
                var v = t[i + k];
                // The rim directions are stored a quarter turn about the plane's normal from the way they push.
                var tangent = mesh.Tangents[v];
                var plane = new Vector3(mesh.Uv1[v].X, mesh.Uv1[v].Y, mesh.Uv2[v].X);
                var push = Vector3.Zero;
                var dir = new Vector3(tangent.X, tangent.Y, tangent.Z);
                if (dir.LengthSquared() > 0) push += Vector3.Cross(Vector3.Normalize(dir), plane) * tangent.W;
                var normal = mesh.Normals[v];
                if (normal.LengthSquared() > 0) push += Vector3.Cross(Vector3.Normalize(normal), plane) * tangent.W;
                Project(mesh.Vertices[v] + push, viewProjection, out var p, out _);
                var marks = mesh.Colors[v];
                var c = dynamicColors ? (marks.G > 0.5f ? inner : outer) : marks;
                R.Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
                R.Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        R.Rlgl.End();
        R.Rlgl.SetTexture(0);
        R.Raylib.EndBlendMode();
        EndNdc();
    }

    /// <summary>Draws a custom sprite mesh with its texture binding and vertex colours.</summary>
    public void DrawCustomMesh(BaseCustomMeshRenderer renderer, Matrix4x4 view, Matrix4x4 projection)
    {
        if (renderer.GeneratedMesh is not { Triangles.Length: > 0 } mesh) return;
        var texture = renderer.PropertyBlock?.GetTexture(BaseCustomMeshRenderer.MainTexProperty) is { } t ? _textures.Get(t).Id : R.Rlgl.GetTextureIdDefault();
        var mvp = renderer.Transform.LocalToWorldMatrix * view * projection;
        BeginNdc();
        R.Raylib.BeginBlendMode(R.BlendMode.Alpha);
        R.Rlgl.Begin(R.DrawMode.Triangles);
        R.Rlgl.SetTexture(texture);
        var tris = mesh.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            R.Rlgl.CheckRenderBatchLimit(3);
            for (var k = 0; k < 3; k++)
            {
                var v = tris[i + k];
                var c = mesh.Colors.Length > v ? mesh.Colors[v] : Color.White;
                Project(mesh.Vertices[v], mvp, out var p, out _);
                R.Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
                R.Rlgl.TexCoord2f(mesh.Uvs[v].X, 1f - mesh.Uvs[v].Y);
                R.Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        R.Rlgl.End();
        R.Rlgl.SetTexture(0);
        R.Raylib.EndBlendMode();
        EndNdc();
    }

    public void Dispose() => _textures.Dispose();
}
