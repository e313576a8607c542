/*
 * Checks that the matrices handed to Raylib show the engine's world the right way round, though
 * the two use opposite handedness. Apply carries a point through a Raylib matrix; the tests
 * compare the result with the engine's own transform, with the expected side of the picture, or
 * with known camera-space coordinates.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Raylib.Tests;

/// <summary>The left-handed engine frame mirrored into Raylib's right-handed one; pure maths, no window.</summary>
public sealed class FramesTests
{
    /// <summary>Applies a Raylib (column-vector) matrix to a point.</summary>
    private static Vector3 Apply(Matrix4x4 raylib, Vector3 p)
    {
        // System.Numerics multiplies a row vector from the left, so a column-vector matrix is
        // transposed first. Dividing by W matters for the projection; for model and view matrices
        // W is 1.
        var v = Vector4.Transform(new Vector4(p, 1), Matrix4x4.Transpose(raylib));
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 2, 3)]
    [InlineData(-4, 0.5f, -7)]
    public void Model_matrices_mirror_z_of_the_engine_world_position(float x, float y, float z)
    {
        // Read from left to right: scale, rotate, then move. The point goes through this matrix
        // and is mirrored, and must match the unmirrored point sent through the Raylib model
        // matrix.
        var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(QuaternionMath.Euler(10, 40, 5)) * Matrix4x4.CreateTranslation(3, -1, 2);
        var local = new Vector3(x, y, z);
        var engineWorld = Vector3.Transform(local, m);
        var raylibWorld = Apply(Frames.Model(m), local);
        Assert.Equal(Frames.Point(engineWorld), raylibWorld, new Tolerance());
    }

    [Fact]
    public void A_camera_keeps_right_on_the_right_and_forward_in_front()
    {
        var view = Frames.View(Vector3.Zero, Quaternion.Identity);
        var proj = Frames.Perspective(60, 16f / 9f, 0.3f, 1000f);
        // The inner call applies the view, the outer one the projection. A distance of 10 lies
        // between the planes at 0.3 and 1000, so depth must fall within -1 to 1.
        var ahead = Apply(proj, Apply(view, Frames.Point(new Vector3(0, 0, 10))));
        var right = Apply(proj, Apply(view, Frames.Point(new Vector3(1, 0, 10))));
        var up = Apply(proj, Apply(view, Frames.Point(new Vector3(0, 1, 10))));
        Assert.InRange(ahead.Z, -1f, 1f);
        Assert.Equal(0f, ahead.X, 4);
        Assert.True(right.X > 0, "engine +x is on the right of the picture");
        Assert.True(up.Y > 0, "engine +y is at the top of the picture");
        var behind = Apply(view, Frames.Point(new Vector3(0, 0, -10)));
        // Raylib's view looks along negative z, so a point behind the camera gets a positive z.
        Assert.True(behind.Z > 0, "behind the camera is behind the view");
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 200, 0)]
    [InlineData(-20, 45, 10)]
    public void The_view_agrees_with_the_engine_camera_projection(float pitch, float yaw, float roll)
    {
        var rotation = QuaternionMath.Euler(pitch, yaw, roll);
        var position = new Vector3(1, 2, 3);
        var view = Frames.View(position, rotation);
        // A point ahead and to the right in camera space.
        var cameraSpace = new Vector3(1.5f, -0.5f, 4f);
        // Places a known camera-space point in the world. The view must undo position and rotation
        // and return (1.5, -0.5, -4), with only z changing sign.
        var world = position + Vector3.Transform(cameraSpace, rotation);
        var v = Apply(view, Frames.Point(world));
        Assert.Equal(new Vector3(cameraSpace.X, cameraSpace.Y, -cameraSpace.Z), v, new Tolerance());
    }

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values need equal hashes, so
        /// all share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
