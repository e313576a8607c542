/*
 * Offers vector arithmetic, matrix products and transform extraction as stateless calls, with the
 * matrix work passed on to SpecMatrix. Overloads are chosen by argument types, including that of
 * the result: XTR gives a translation into a Vector3 and a rotation into a Quaternion, so its
 * result type must be spelled out at the call. Operands are passed by value, so a variable may be
 * both operand and result.
 */
using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>Vector and matrix helpers of the picking code; each writes its result into the first argument.</summary>
public static class MATH
{
    /// <summary>
    /// Lengths at or below this count as zero in NORMALIZE, and the quaternion extraction uses it
    /// to detect a half turn.
    /// </summary>
    public const float EPSILON = 0.00001f;

    public static void DOT(out float lval, Vector2 lhs, Vector2 rhs) => lval = Vector2.Dot(lhs, rhs);
    public static void DOT(out float lval, Vector3 lhs, Vector3 rhs) => lval = Vector3.Dot(lhs, rhs);
    public static void DOT(out float lval, Vector4 lhs, Vector4 rhs) => lval = Vector4.Dot(lhs, rhs);
    public static void CROSS(out Vector3 lval, Vector3 lhs, Vector3 rhs) => lval = Vector3.Cross(lhs, rhs);

    public static void NORMALIZE(out Vector2 lval, Vector2 rhs)
    {
        var length = rhs.Length();
        // (3, 4) has length 5 and gives (0.6, 0.8). A vector too short to have a usable direction
        // gives zero instead of a division by almost nothing, so callers can't assume a unit
        // result.
        lval = length > EPSILON ? rhs / length : Vector2.Zero;
    }

    public static void NORMALIZE(out Vector3 lval, Vector3 rhs)
    {
        var length = rhs.Length();
        lval = length > EPSILON ? rhs / length : Vector3.Zero;
    }

    public static void NORMALIZE(out Vector4 lval, Vector4 rhs)
    {
        var length = rhs.Length();
        lval = length > EPSILON ? rhs / length : Vector4.Zero;
    }

    public static void ADD(out Vector2 lval, Vector2 lhs, Vector2 rhs) => lval = lhs + rhs;
    public static void ADD(out Vector3 lval, Vector3 lhs, Vector3 rhs) => lval = lhs + rhs;
    public static void ADD(out Vector4 lval, Vector4 lhs, Vector4 rhs) => lval = lhs + rhs;
    public static void SUB(out Vector2 lval, Vector2 lhs, Vector2 rhs) => lval = lhs - rhs;
    public static void SUB(out Vector3 lval, Vector3 lhs, Vector3 rhs) => lval = lhs - rhs;
    public static void SUB(out Vector4 lval, Vector4 lhs, Vector4 rhs) => lval = lhs - rhs;
    public static void MUL(out Vector3 lval, float lhs, Vector3 rhs) => lval = lhs * rhs;
    public static void MUL_POINT(out Vector3 lval, Matrix4x4 lhs, Vector3 rhs) => lval = SpecMatrix.MulPoint(lhs, rhs);
    public static void MUL_POINT_3x4(out Vector3 lval, Matrix4x4 lhs, Vector3 rhs) => lval = SpecMatrix.MulPoint3x4(lhs, rhs);
    public static void MUL_VECTOR(out Vector3 lval, Matrix4x4 lhs, Vector3 rhs) => lval = SpecMatrix.MulVector(lhs, rhs);
    public static void MUL(out Vector4 lval, Matrix4x4 lhs, Vector4 rhs) => lval = SpecMatrix.Mul(lhs, rhs);

    public static void MUL_3x4(out Matrix4x4 lval, Matrix4x4 lhs, Matrix4x4 rhs)
    {
        lval = SpecMatrix.Mul(lhs, rhs);
        // Forces the bottom row to that of an affine matrix, so a projective row in either operand
        // does not survive into the result.
        lval = SpecMatrix.WithRow(lval, 3, new Vector4(0, 0, 0, 1));
    }

    public static void MUL(out Matrix4x4 lval, Matrix4x4 lhs, Matrix4x4 rhs) => lval = SpecMatrix.Mul(lhs, rhs);

    /// <summary>
    /// Translation sits in column 3 under SpecMatrix.At's row and column order.
    /// </summary>
    public static void XTR(out Vector3 lval, Matrix4x4 rhs) => lval = new Vector3(SpecMatrix.At(rhs, 0, 3), SpecMatrix.At(rhs, 1, 3), SpecMatrix.At(rhs, 2, 3));

    /// <summary>
    /// The rotation part as a quaternion by the trace method. A half turn has w = 0, which that method divides by:
    /// there the general conversion answers instead.
    /// </summary>
    public static void XTR(out Quaternion lval, Matrix4x4 rhs)
    {
        float M(int r, int c) => SpecMatrix.At(rhs, r, c);
        // For a pure rotation this equals 4w². A quarter turn about z gives 1 + 0 + 0 + 1 = 2,
        // hence w ≈ 0.707; a half turn about z gives 1 - 1 - 1 + 1 = 0 and takes the branch below.
        var trace = 1f + M(0, 0) + M(1, 1) + M(2, 2);
        if (trace <= EPSILON)
        {
            var rotation = rhs;
            rotation.Translation = Vector3.Zero;
            lval = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rotation));
            return;
        }
        var w = MathF.Sqrt(trace) / 2f;
        var w4 = 4f * w;
        // Nothing is normalised here, so the result is a unit quaternion only if the matrix
        // carries no scale. For the quarter turn, z is (1 + 1) / 2.83 ≈ 0.707.
        lval = new Quaternion((M(2, 1) - M(1, 2)) / w4, (M(0, 2) - M(2, 0)) / w4, (M(1, 0) - M(0, 1)) / w4, w);
    }

    /// <summary>
    /// System.Numerics applies the left factor first, so the point is rotated and then moved, and t
    /// itself is not rotated. With a quarter turn about z and t = (5, 0, 0), the point (1, 0, 0)
    /// lands on (5, 1, 0). No scale is involved.
    /// </summary>
    public static void TRS(out Matrix4x4 lval, Vector3 t, Quaternion q) => lval = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);

    /// <summary>Camera-to-world × inverse(projection): clip-cube points back into the world.</summary>
    public static void NDC_TO_WORLD(out Matrix4x4 lval, Camera camera) =>
        lval = SpecMatrix.Mul(SpecMatrix.Inverse(CameraMatrices.View(camera)), SpecMatrix.Inverse(CameraMatrices.Projection(camera)));
}
