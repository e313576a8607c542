using System.Numerics;

namespace Platform.Raylib;

/// <summary>
/// The one place where the engine's left-handed frame (+z forward) meets Raylib's right-handed one:
/// z is mirrored. Matrices handed to Raylib are in its column-vector form (the transpose of System.Numerics').
/// </summary>
internal static class Frames
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A local-to-world matrix of the engine as a Raylib model matrix (mirrored, transposed).</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>A right-handed OpenGL perspective projection in Raylib's form.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), -(far + near) / (far - near),
            0, 0, 0, 1);
    }

    /// <summary>An engine projection (row vectors, +z forward) as Raylib's: the mirrored view's z is turned back first.</summary>
    public static Matrix4x4 Projection(Matrix4x4 engineProjection) => Matrix4x4.Transpose(Mirror * engineProjection);

    /// <summary>A camera's projection in Raylib's form: its own matrix when it has one, else from its settings.</summary>
    public static Matrix4x4 Projection(Platform.Engine.Rendering.Camera camera, float aspect) => camera.ProjectionMatrix is { } own ? Projection(own)
        : camera.Orthographic ? Orthographic(camera.OrthographicSize, aspect, camera.NearClipPlane, camera.FarClipPlane)
        : Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);

    /// <summary>The view matrix of a camera pose given in the engine's frame.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var eye = Point(position);
        var forward = Point(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = Point(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.Transpose(Matrix4x4.CreateLookAt(eye, eye + forward, up));
    }
}
