/*
 * Picks one fixed point of the window and marks the triangle found there. Build sets up two
 * pickable objects, an empty highlight mesh and a camera. The pick runs inside Draw, on the first
 * frame and whenever the window size changes, and its result is kept for the frames between. The
 * toggle only decides whether that stored result is shown, in the highlight and in the status.
 */
using System.Numerics;
using Brask.Game.Graphics.Scene;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// Mesh picking: a ball and a box registered as pickable meshes, and a ray from a pixel of the camera. The picked
/// triangle is drawn again in yellow, lifted towards the eye, with its texture coordinate in the status.
/// </summary>
public sealed class PickingPreview : IGraphicsPreview
{
    private readonly SceneEffectsDrawer _drawer = new();
    private Camera _camera = null!;
    private SceneObject _highlight = null!;
    private Mesh _highlightMesh = null!;
    private bool _pick;
    /// <summary>
    /// Holds a usable hit only while _found is true; Status and Draw check that flag first.
    /// </summary>
    private PickableMesh.Intersection _hit;
    private bool _found;
    /// <summary>
    /// The size of the last pick; zero at first, so the first Draw with a real window size picks.
    /// </summary>
    private int _width, _height;

    public string Name => "picking";

    public IReadOnlyList<string> Toggles => ["pick"];

    /// <summary>The picked pixel as a fraction of the window, from the bottom-left: on the ball, off its centre.</summary>
    public static readonly Vector2 PickAt = new(0.56f, 0.47f);

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        world.Rendering.AmbientLight = new Color(0.25f, 0.25f, 0.28f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.8f, 0f);
        sun.AddComponent<Light>().Type = LightType.Directional;
        Pickable("Ball", Primitives.Sphere(1.2f, 16, 10), new Vector3(0.5f, 1.2f, 5f), new Color(0.35f, 0.5f, 0.85f));
        Pickable("Crate", Primitives.Box(new Vector3(1.4f, 1.4f, 1.4f)), new Vector3(-2.2f, 0.7f, 6f), new Color(0.7f, 0.5f, 0.3f));

        // Unlike the ball and the crate it gets no PickableMesh, and its mesh stays empty until a
        // pick succeeds.
        _highlight = new SceneObject("PickedTriangle");
        _highlightMesh = new Mesh("PickedTriangle");
        _highlight.AddComponent<MeshFilter>().SharedMesh = _highlightMesh;
        _highlight.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Color", "Picked") { Color = new Color(1f, 0.9f, 0.1f) };

        var cameraObject = new SceneObject("PickingCamera");
        _camera = cameraObject.AddComponent<Camera>();
        // Draw hands this camera to the drawer itself, so it is not left enabled as a camera of
        // the world.
        _camera.Enabled = false;
        _camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        _camera.NearClipPlane = 0.1f;
        _camera.FarClipPlane = 40f;
        _camera.Transform.Position = new Vector3(0, 2f, -1.5f);
        _camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.12f, 0f);
        _pick = enabled.Contains("pick");
    }

    private static void Pickable(string name, Mesh mesh, Vector3 position, Color color)
    {
        var go = new SceneObject(name);
        // The object stays inactive until its mesh, material and position are set, so its
        // components first become active on a complete object.
        go.SetActive(false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.DefaultShader, name) { Color = color };
        go.AddComponent<PickableMesh>();
        go.Transform.Position = position;
        go.SetActive(true);
    }

    public void Toggle(string name)
    {
        if (name == "pick") _pick = !_pick;
    }

    public IEnumerable<string> Status()
    {
        yield return $"1 pick: {(_pick ? "on" : "off")}";
        if (_pick) yield return _found ? $"{_hit.mesh!.SceneObject.Name} triangle {_hit.m_i} at {_hit.distance:0.000}, uv ({_hit.texcoord.X:0.00}, {_hit.texcoord.Y:0.00})" : "nothing picked";
    }

    public void Update(float deltaTime)
    {
    }

    public void Draw(int width, int height)
    {
        if (width != _width || height != _height)
        {
            (_width, _height) = (width, height);
            // The world's screen takes the new size before the pick, because the ray is given only
            // a pixel and the camera, not the window size.
            World.Current.Screen.Width = width;
            World.Current.Screen.Height = height;
            Pick(width, height);
        }
        _highlight.SetActive(_pick && _found);
        _drawer.Draw(_camera, width, height);
    }

    private void Pick(int width, int height)
    {
        // Counted from the bottom-left: 1280x720 gives about (716.8, 338.4), which the log flips
        // to (716, 382) from the top-left.
        var (px, py) = (PickAt.X * width, PickAt.Y * height);
        PickableMesh.Ray.Init(out var ray, px, py, _camera);
        _found = PickManager.instance.Pick(out _hit, ray, LayerMask.Everything);
        if (!_found)
        {
            EngineLog.Info($"Picking preview: nothing at pixel ({(int)px}, {height - (int)py})");
            // The highlight mesh keeps its last triangle here; Draw hides it because _found is
            // false.
            return;
        }
        // The picked triangle in world space, lifted a little towards the eye so it draws over the mesh.
        var mesh = _hit.mesh!;
        var vertices = mesh.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        var toWorld = mesh.Transform.LocalToWorldMatrix;
        // One offset of 0.02 units from the hit point towards the camera serves all three corners,
        // so the triangle keeps its shape and tilt.
        var lift = Vector3.Normalize(_camera.Transform.Position - (ray.origin + ray.direction * _hit.distance)) * 0.02f;
        Vector3 World(int i) => Vector3.Transform(vertices[i], toWorld) + lift;
        var (a, b, c) = (World(_hit.m_i0), World(_hit.m_i1), World(_hit.m_i2));
        // The indices are emptied before the corners change and set again afterwards, so no index
        // ever points past the vertex list.
        _highlightMesh.Triangles = [];
        _highlightMesh.Vertices = [a, b, c];
        _highlightMesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        _highlightMesh.Triangles = [0, 1, 2];
        var centre = (a + b + c) / 3f;
        // The exact hit on the mesh, without the lift; the triangle probe uses the centre of the
        // lifted corners, so the two logged positions can differ.
        var point = ray.origin + ray.direction * _hit.distance;
        EngineLog.Info($"Picking preview: {mesh.SceneObject.Name} triangle {_hit.m_i} at pixel ({(int)px}, {height - (int)py}); " +
            $"hit probe {SceneEffectsDrawer.ScreenPoint(_camera, point, width, height)}, triangle probe {SceneEffectsDrawer.ScreenPoint(_camera, centre, width, height)}");
    }

    public void Dispose() => _drawer.Dispose();
}
