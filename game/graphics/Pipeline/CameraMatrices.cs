using System.Numerics;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>
/// Camera matrices in the engine's left-handed frame (+z forward), as row-vector System.Numerics matrices:
/// clip = position x view x projection. The graphics device hands them to shaders as they are; the shaders
/// multiply a row vector on the left.
/// </summary>
public static class CameraMatrices
{
    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.Rotation);

    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var view);
        return view;
    }

    public static Matrix4x4 Projection(Camera camera) => Projection(camera, camera.Aspect);

    public static Matrix4x4 Projection(Camera camera, float aspect) => camera.ProjectionMatrix ?? (camera.Orthographic
        ? Orthographic(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize,
            camera.NearClipPlane, camera.FarClipPlane)
        : Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane));

    /// <summary>Depth from the near plane (-1) to the far plane (+1), w = view z.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, 2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>A view looking from the eye at the target (+z from the eye to the target).</summary>
    public static Matrix4x4 LookAt(Vector3 eye, Vector3 target, Vector3 up)
    {
        var z = Vector3.Normalize(target - eye);
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        if (float.IsNaN(x.X)) x = Vector3.UnitX;
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(
            x.X, y.X, z.X, 0,
            x.Y, y.Y, z.Y, 0,
            x.Z, y.Z, z.Z, 0,
            -Vector3.Dot(x, eye), -Vector3.Dot(y, eye), -Vector3.Dot(z, eye), 1);
    }
}
