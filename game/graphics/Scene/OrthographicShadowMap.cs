using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Graphics.Scene;

/// <summary>The orthographic fit of a world box along the light's axes, and the box types the trackers share.</summary>
public static class OrthographicShadowMap
{
    /// <summary>A world or light-space box; callers start it from one point (or empty) and widen it.</summary>
    public struct BoundsBox
    {
        public Vector3 min;
        public Vector3 max;

        public BoundsBox(Vector3 min, Vector3 max)
        {
            this.min = min;
            this.max = max;
        }

        /// <summary>Minimum at the largest float, maximum at its negative: the first widening sets both.</summary>
        public static BoundsBox Empty => new(new Vector3(float.MaxValue), new Vector3(-float.MaxValue));

        public readonly Vector3 center => (min + max) * 0.5f;

        public void Encapsulate(Vector3 point)
        {
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }

        public void Encapsulate(Bounds bounds)
        {
            min = Vector3.Min(min, bounds.Center - bounds.Extents);
            max = Vector3.Max(max, bounds.Center + bounds.Extents);
        }

        public override readonly string ToString() => $"({min}, {max})";
    }

    /// <summary>The eight corners of a box in their fixed order.</summary>
    public struct BoundsPoints
    {
        public Vector3 p0, p1, p2, p3, p4, p5, p6, p7;

        public BoundsPoints(BoundsBox box) => Create(ref this, box.min, box.max);

        /// <summary>The corners of [−1, 1]³.</summary>
        public static BoundsPoints unit => new(new BoundsBox(-Vector3.One, Vector3.One));

        public Vector3 this[int i]
        {
            readonly get => i switch { 0 => p0, 1 => p1, 2 => p2, 3 => p3, 4 => p4, 5 => p5, 6 => p6, _ => p7 };
            set
            {
                switch (i)
                {
                    case 0: p0 = value; break;
                    case 1: p1 = value; break;
                    case 2: p2 = value; break;
                    case 3: p3 = value; break;
                    case 4: p4 = value; break;
                    case 5: p5 = value; break;
                    case 6: p6 = value; break;
                    default: p7 = value; break;
                }
            }
        }

        public static void Create(ref BoundsPoints dst, Vector3 min, Vector3 max)
        {
            dst.p0 = new Vector3(min.X, min.Y, min.Z);
            dst.p1 = new Vector3(min.X, min.Y, max.Z);
            dst.p2 = new Vector3(min.X, max.Y, max.Z);
            dst.p3 = new Vector3(min.X, max.Y, min.Z);
            dst.p4 = new Vector3(max.X, min.Y, min.Z);
            dst.p5 = new Vector3(max.X, min.Y, max.Z);
            dst.p6 = new Vector3(max.X, max.Y, max.Z);
            dst.p7 = new Vector3(max.X, max.Y, min.Z);
        }

        public static void Transform3x4(ref BoundsPoints dst, in BoundsPoints src, Matrix4x4 affine)
        {
            for (var i = 0; i < 8; i++) dst[i] = SpecMatrix.MulPoint3x4(affine, src[i]);
        }

        public static void Transform(ref BoundsPoints dst, in BoundsPoints src, Matrix4x4 general)
        {
            for (var i = 0; i < 8; i++) dst[i] = SpecMatrix.MulPoint(general, src[i]);
        }

        public void Transform3x4(Matrix4x4 affine) => Transform3x4(ref this, this, affine);

        public void Transform(Matrix4x4 general) => Transform(ref this, this, general);

        public readonly void ToAABB(out BoundsBox box)
        {
            box = new BoundsBox(p0, p0);
            for (var i = 1; i < 8; i++) box.Encapsulate(this[i]);
        }
    }

    /// <summary>Fits the shadow camera to the box: a view centred on the box along the light's axes, scales of 2 over its extents.</summary>
    public static void UpdateShadowCamera(Transform shadowLightTransform, ShadowCamera shadowCamera, BoundsBox worldBoundsBox)
    {
        var c = worldBoundsBox.center;
        var p = shadowLightTransform.Position;
        var view = SpecMatrix.Mul(shadowLightTransform.WorldToLocalMatrix, Matrix4x4.CreateTranslation(p - c));
        var corners = new BoundsPoints(worldBoundsBox);
        corners.Transform3x4(view);
        corners.ToAABB(out var local);
        var projection = new Matrix4x4();
        CreateOrthoMatrix(ref projection, local);
        shadowCamera.projectionMatrix = projection;
        shadowCamera.worldToCameraMatrix = view;
    }

    /// <summary>The orthographic matrix of a light-space box (a flat box gives a degenerate matrix).</summary>
    public static void CreateOrthoMatrix(ref Matrix4x4 m, BoundsBox b)
    {
        static (float Scale, float Offset) Axis(float min, float max) => (2f / (max - min), -(max + min) / (max - min));
        var (sx, ox) = Axis(b.min.X, b.max.X);
        var (sy, oy) = Axis(b.min.Y, b.max.Y);
        var (sz, oz) = Axis(b.min.Z, b.max.Z);
        m = SpecMatrix.Rows(new Vector4(sx, 0, 0, ox), new Vector4(0, sy, 0, oy), new Vector4(0, 0, sz, oz), new Vector4(0, 0, 0, 1));
    }
}
