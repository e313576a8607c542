/*
 * Supplies the linear algebra behind the segment tests in Math2D. SegmentTest puts two direction
 * vectors in the rows, checks the determinant, then multiplies a row vector by the inverse to get
 * the two line parameters. Table returns the same type as a plain pair of points, read back
 * through top and bottom. The inverse throws on a near-zero determinant, so callers check that
 * first.
 */
using System.Numerics;
using Platform.Engine;

namespace Brask.Utils;

/// <summary>A 2×2 matrix of rows (_a, _b) and (_c, _d).</summary>
public struct Matrix2x2
{
    private float _a;
    private float _b;
    private float _c;
    private float _d;

    public Matrix2x2(float a, float b, float c, float d)
    {
        _a = a;
        _b = b;
        _c = c;
        _d = d;
    }

    public Matrix2x2(Vector2 top, Vector2 bottom)
    {
        _a = top.X;
        _b = top.Y;
        _c = bottom.X;
        _d = bottom.Y;
    }

    public readonly Vector2 top => new(_a, _b);

    public readonly Vector2 bottom => new(_c, _d);

    public readonly float determinant => _a * _d - _b * _c;

    public readonly Matrix2x2 inverse
    {
        get
        {
            var det = determinant;
            if (IsApproximatelyZero(det)) throw new Exception("check for determinant before taking the inverse");
            var inv = 1f / det;
            var result = new Matrix2x2(_d * inv, -_b * inv, -_c * inv, _a * inv);
            // Turns negative zeros and near-zero entries into plain 0: rows (2, 0) and (0, 4) have
            // determinant 8, and each off-diagonal comes out as -0 before this call.
            result.Invalidate();
            return result;
        }
    }

    public static Matrix2x2 operator *(Matrix2x2 m, float v) => new(m._a * v, m._b * v, m._c * v, m._d * v);

    /// <summary>Row vector times matrix.</summary>
    public static Vector2 operator *(Vector2 v, Matrix2x2 m) => new(v.X * m._a + v.Y * m._c, v.X * m._b + v.Y * m._d);

    /// <summary>The engine's approximate equality with 0: in practice only zero and the tiniest subnormals.</summary>
    internal static bool IsApproximatelyZero(float value) => EngineMath.Approximately(value, 0f);

    private void Invalidate()
    {
        if (IsApproximatelyZero(_a)) _a = 0f;
        if (IsApproximatelyZero(_b)) _b = 0f;
        if (IsApproximatelyZero(_c)) _c = 0f;
        if (IsApproximatelyZero(_d)) _d = 0f;
    }
}
