using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;
using static Brask.Game.Graphics.Scene.OrthographicShadowMap;

namespace Brask.Game.Graphics.Scene;

/// <summary>
/// The light-space perspective fit: the shadow map warped along the viewer's direction projected across the light,
/// so texels near the viewer are larger.
/// </summary>
public static class LightSpacePerspectiveShadowMap
{
    public static readonly BoundsPoints FRUSTUM = BoundsPoints.unit;

    /// <summary>
    /// Fits the shadow camera for the view camera; narrows the caller's box to the box of the view frustum. A view
    /// along the light (no warp axis) or a box flat along the warp axis falls back to the orthographic fit.
    /// </summary>
    public static void UpdateShadowCamera(Camera viewCamera, Transform shadowLightTransform, ShadowCamera shadowCamera, ref BoundsBox worldBoundsBox)
    {
        var viewProjection = SpecMatrix.Mul(CameraMatrices.Projection(viewCamera), CameraMatrices.View(viewCamera));
        var frustum = FRUSTUM;
        frustum.Transform(SpecMatrix.Inverse(viewProjection));
        frustum.ToAABB(out var f);
        ref var b = ref worldBoundsBox;
        if (b.max.X <= f.min.X || b.min.X >= f.max.X || b.max.Y <= f.min.Y || b.min.Y >= f.max.Y || b.max.Z <= f.min.Z || b.min.Z >= f.max.Z)
        {
            OrthographicShadowMap.UpdateShadowCamera(shadowLightTransform, shadowCamera, b);
            return;
        }
        b.min = Vector3.Max(b.min, f.min);
        b.max = Vector3.Min(b.max, f.max);

        var cameraToWorld = viewCamera.Transform.LocalToWorldMatrix;
        var eye = SpecMatrix.MulPoint3x4(cameraToWorld, Vector3.Zero);
        // The engine's cameras look along their +z; the viewing direction is that axis in the world.
        var v = SpecMatrix.MulVector(cameraToWorld, Vector3.UnitZ);
        var l = SpecMatrix.MulVector(shadowLightTransform.LocalToWorldMatrix, -Vector3.UnitZ);
        var left = Vector3.Cross(l, v);
        var up = Vector3.Cross(left, l);
        var dot = Vector3.Dot(v, l);
        var sinGamma = MathF.Sqrt(MathF.Max(0f, 1f - dot * dot));
        // Looking along the light leaves no warp axis and sin γ near 0, which every later step divides by.
        if (up.Length() <= 0.00001f || sinGamma <= 0.00001f)
        {
            OrthographicShadowMap.UpdateShadowCamera(shadowLightTransform, shadowCamera, b);
            return;
        }
        up /= up.Length();
        var right = Vector3.Cross(l, up);

        var view = LightView(right, up, l, eye);
        var corners = new BoundsPoints(b);
        corners.Transform3x4(view);
        corners.ToAABB(out var lightBox);
        var d = MathF.Abs(lightBox.max.Y - lightBox.min.Y);
        var nearEye = MathF.Max(viewCamera.NearClipPlane, 1f);
        var n = WarpNear(nearEye, sinGamma, d);
        var far = n + d;
        var warp = SpecMatrix.Rows(new Vector4(1, 0, 0, 0), new Vector4(0, (far + n) / (far - n), 0, -2f * far * n / (far - n)), new Vector4(0, 0, 1, 0), new Vector4(0, 1, 0, 0));
        var q = eye + up * (nearEye - n);
        var shifted = LightView(right, up, l, q);
        corners = new BoundsPoints(b);
        corners.Transform(SpecMatrix.Mul(warp, shifted));
        corners.ToAABB(out var warped);
        var refit = new Matrix4x4();
        RefitToUnitCube(ref refit, warped);
        shadowCamera.projectionMatrix = SpecMatrix.Mul(refit, warp);
        shadowCamera.worldToCameraMatrix = shifted;
    }

    /// <summary>n of the warp: (z_n + sqrt(z_n (z_n + d sin γ))) / sin γ with z_n = nₑ / sin γ.</summary>
    public static float WarpNear(float nearEye, float sinGamma, float d)
    {
        var zn = nearEye / sinGamma;
        return (zn + MathF.Sqrt(zn * (zn + d * sinGamma))) / sinGamma;
    }

    private static Matrix4x4 LightView(Vector3 right, Vector3 up, Vector3 l, Vector3 at) => SpecMatrix.Rows(
        new Vector4(right, -Vector3.Dot(right, at)),
        new Vector4(up, -Vector3.Dot(up, at)),
        new Vector4(-l, Vector3.Dot(l, at)),
        new Vector4(0, 0, 0, 1));

    /// <summary>The matrix taking the box onto [−1, 1]³ (a box without extent on an axis gives a degenerate matrix).</summary>
    public static void RefitToUnitCube(ref Matrix4x4 m, BoundsBox b)
    {
        static (float Scale, float Offset) Axis(float min, float max) => (2f / (max - min), -(max + min) / (max - min));
        var (sx, ox) = Axis(b.min.X, b.max.X);
        var (sy, oy) = Axis(b.min.Y, b.max.Y);
        var (sz, oz) = Axis(b.min.Z, b.max.Z);
        m = SpecMatrix.Rows(new Vector4(sx, 0, 0, ox), new Vector4(0, sy, 0, oy), new Vector4(0, 0, sz, oz), new Vector4(0, 0, 0, 1));
    }
}
