/*
 * Assertions for floats, vectors, rotations and angles that allow a tolerance and fail with both
 * values in the message.
 */
using System.Numerics;

namespace Platform.Engine.Tests;

internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are the same).</summary>
    public static void Same(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Normalizing first keeps length out of the comparison. For unit quaternions the dot
        // product is the cosine of half the angle between them, so the tolerance is not in
        // degrees.
        if (1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > tolerance)
            Assert.Fail($"expected rotation {expected}, got {actual}");
    }

    /// <summary>Angles equal modulo 360.</summary>
    public static void Angles(Vector3 expected, Vector3 actual, float tolerance = 1e-2f)
    {
        for (var i = 0; i < 3; i++)
        {
            // The shortest way round is measured: 359 and 1 differ by 2.
            var d = MathF.Abs(EngineMath.DeltaAngle(expected[i], actual[i]));
            if (d > tolerance) Assert.Fail($"expected angles {expected}, got {actual}");
        }
    }
}
