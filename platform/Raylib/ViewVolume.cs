using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Platform.Raylib;

/// <summary>
/// A camera's view volume in its own space, for leaving out meshes that lie wholly outside it: the rasteriser would
/// clip every one of their triangles, and a picture digest need not change when such a mesh moves. Only plain
/// meshes are tested (a skinned mesh's bounds are its rest pose); the volume is a little wider than the camera's,
/// so nothing on its edge is lost.
/// </summary>
internal readonly struct ViewVolume
{
    private const float Margin = 1.05f;
    private readonly Vector3 _eye;
    private readonly Quaternion _toCamera;
    private readonly float _halfW, _halfH, _near, _far;
    private readonly bool _orthographic;

    public ViewVolume(Camera camera, float aspect)
    {
        _eye = camera.Transform.Position;
        _toCamera = Quaternion.Inverse(camera.Transform.Rotation);
        _orthographic = camera.Orthographic;
        var halfH = _orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * EngineMath.Deg2Rad / 2f);
        _halfH = halfH * Margin;
        _halfW = halfH * aspect * Margin;
        _near = camera.NearClipPlane * (1 / Margin);
        _far = camera.FarClipPlane * Margin;
    }

    public bool Excludes(Renderer renderer)
    {
        if (renderer is not MeshRenderer { Mesh: { } mesh } || mesh.Vertices.Length == 0) return false;
        var b = renderer.Bounds;
        if (!float.IsFinite(b.Center.X + b.Center.Y + b.Center.Z + b.Extents.X + b.Extents.Y + b.Extents.Z)) return false;
        // Outside when all eight corners lie beyond one of the six planes.
        int left = 0, right = 0, below = 0, above = 0, before = 0, beyond = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = b.Center + new Vector3((i & 1) == 0 ? -b.Extents.X : b.Extents.X, (i & 2) == 0 ? -b.Extents.Y : b.Extents.Y,
                (i & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
            var p = Vector3.Transform(corner - _eye, _toCamera);
            var reach = _orthographic ? 1f : p.Z;
            if (p.X < -_halfW * reach) left++;
            if (p.X > _halfW * reach) right++;
            if (p.Y < -_halfH * reach) below++;
            if (p.Y > _halfH * reach) above++;
            if (p.Z < _near) before++;
            if (p.Z > _far) beyond++;
        }
        return left == 8 || right == 8 || below == 8 || above == 8 || before == 8 || beyond == 8;
    }
}
