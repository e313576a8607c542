using System.Numerics;

namespace Brask.Game.Graphics.Scene;

/// <summary>
/// Column-vector matrix algebra over the engine's row-vector <see cref="Matrix4x4"/>: the scene effects' fits are
/// written with points as columns (A × B applies B first, elements by row and column), while the device and
/// <see cref="Pipeline.CameraMatrices"/> multiply a row vector on the left. A column matrix is stored transposed,
/// so both read the same numbers.
/// </summary>
public static class SpecMatrix
{
    /// <summary>The matrix with these four rows (column-vector form).</summary>
    public static Matrix4x4 Rows(Vector4 r0, Vector4 r1, Vector4 r2, Vector4 r3) => new(
        r0.X, r1.X, r2.X, r3.X,
        r0.Y, r1.Y, r2.Y, r3.Y,
        r0.Z, r1.Z, r2.Z, r3.Z,
        r0.W, r1.W, r2.W, r3.W);

    /// <summary>A × B: B applies first.</summary>
    public static Matrix4x4 Mul(Matrix4x4 a, Matrix4x4 b) => b * a;

    /// <summary>The element at row r and column c of the column-vector form.</summary>
    public static float At(Matrix4x4 m, int row, int column) => m[column, row];

    public static Matrix4x4 With(Matrix4x4 m, int row, int column, float value)
    {
        m[column, row] = value;
        return m;
    }

    public static Vector4 Row(Matrix4x4 m, int row) => new(m[0, row], m[1, row], m[2, row], m[3, row]);

    public static Matrix4x4 WithRow(Matrix4x4 m, int row, Vector4 value)
    {
        m[0, row] = value.X;
        m[1, row] = value.Y;
        m[2, row] = value.Z;
        m[3, row] = value.W;
        return m;
    }

    public static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : default;

    /// <summary>The point through the full matrix, divided by the resulting w.</summary>
    public static Vector3 MulPoint(Matrix4x4 m, Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1f), m);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    /// <summary>The point through the affine part, the bottom row taken as (0, 0, 0, 1).</summary>
    public static Vector3 MulPoint3x4(Matrix4x4 m, Vector3 p) =>
        new(m.M11 * p.X + m.M21 * p.Y + m.M31 * p.Z + m.M41, m.M12 * p.X + m.M22 * p.Y + m.M32 * p.Z + m.M42, m.M13 * p.X + m.M23 * p.Y + m.M33 * p.Z + m.M43);

    /// <summary>A direction through the upper 3 × 3 part.</summary>
    public static Vector3 MulVector(Matrix4x4 m, Vector3 d) => Vector3.TransformNormal(d, m);

    public static Vector4 Mul(Matrix4x4 m, Vector4 v) => Vector4.Transform(v, m);
}
