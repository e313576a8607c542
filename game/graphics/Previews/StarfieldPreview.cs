using System.Numerics;
using Brask.Game.Graphics.Scene;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// The starfield baked once into a cube texture and drawn as the sky behind a small landscape, with an orange moon
/// on the stars' layer baked into it too; the camera turns slowly, the sky is not rendered again.
/// </summary>
public sealed class StarfieldPreview : IGraphicsPreview
{
    /// <summary>The stars' own layer, which the view camera does not draw.</summary>
    public const int StarLayer = 30;

    private readonly SceneEffectsDrawer _drawer = new();
    private Camera _camera = null!;
    private GenerateStarfield _starfield = null!;
    private Material _stars = null!;
    private float _time;
    private bool _logged;

    public string Name => "starfield";

    public IReadOnlyList<string> Toggles => ["stars", "moon"];

    /// <summary>The moon's colour, which nothing else in the preview has.</summary>
    public static readonly Color MoonColor = new(1f, 0.5f, 0.15f);

    private SceneObject _moon = null!;

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        world.Rendering.AmbientLight = new Color(0.08f, 0.08f, 0.12f);
        var sun = new SceneObject("Moon");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.5f, 0f);
        var light = sun.AddComponent<Light>();
        (light.Type, light.Intensity, light.Color) = (LightType.Directional, 0.5f, new Color(0.6f, 0.7f, 1f));
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(60, 0.2f, 60));
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.DefaultShader, "Ground") { Color = new Color(0.3f, 0.32f, 0.3f) };
        ground.Transform.Position = new Vector3(0, -0.1f, 0);

        _stars = new Material(GenerateStarfield.STARFIELD_SHADER, "Stars") { Color = new Color(1f, 0.97f, 0.9f) };
        // Where the camera first looks, 60 units out: only the bake shows it, the view camera does not draw its layer.
        _moon = new SceneObject("Moon Disc") { Layer = StarLayer };
        _moon.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere(5f);
        _moon.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Color", "Moon") { Color = MoonColor };
        _moon.Transform.Position = new Vector3(0, 1.6f, 0) + Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(0.3f, -0.35f, 0f)) * 60f;
        _moon.SetActive(enabled.Contains("moon"));
        var sky = new SceneObject("Sky");
        sky.SetActive(false);
        sky.Transform.Position = new Vector3(0, 1.6f, 0);
        _starfield = sky.AddComponent<GenerateStarfield>();
        _starfield.cullingMask = new LayerMask(1 << StarLayer);
        _starfield.cubemapSize = GenerateStarfield.FaceSize._512;
        _starfield.starfield = enabled.Contains("stars") ? _stars : null;
        _starfield.backgroundColor = new Color(0.01f, 0.01f, 0.04f, 1f);
        sky.SetActive(true);

        var cameraObject = new SceneObject("StarfieldCamera");
        _camera = cameraObject.AddComponent<Camera>();
        _camera.Enabled = false;
        _camera.CullingMask = LayerMask.Everything.Without(StarLayer);
        _camera.BackgroundColor = new Color(0, 0, 0);
        _camera.NearClipPlane = 0.1f;
        _camera.FarClipPlane = 100f;
        _camera.Transform.Position = new Vector3(0, 1.6f, 0);
        Aim();
    }

    private void Aim() => _camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f + _time * 0.05f, -0.35f, 0f);

    // Turning the stars on or off bakes the sky again: once per enabling.
    public void Toggle(string name)
    {
        if (name == "moon") _moon.SetActive(!_moon.ActiveSelf);
        else if (name == "stars") _starfield.starfield = _starfield.starfield is null ? _stars : null;
        else return;
        _starfield.Enabled = false;
        _starfield.Enabled = true;
    }

    public IEnumerable<string> Status()
    {
        yield return $"1 stars: {(_starfield.starfield is not null ? "on" : "off")}   2 moon: {(_moon.ActiveSelf ? "on" : "off")}";
        if (_starfield.cubmap is { } cube) yield return $"cube {cube.Width}, faces rendered {string.Join(" ", cube.RenderCount)}";
    }

    public void Update(float deltaTime)
    {
        _time += deltaTime;
        Aim();
    }

    public void Draw(int width, int height)
    {
        _drawer.Draw(_camera, width, height, sky: _starfield.cubmap);
        if (_logged) return;
        _logged = true;
        var horizon = SceneEffectsDrawer.ScreenPoint(_camera, _camera.Transform.Position + new Vector3(_camera.Transform.Forward.X, 0, _camera.Transform.Forward.Z) * 50f, width, height);
        EngineLog.Info($"Starfield preview: horizon at y {horizon.Y}; cube {_starfield.cubmap?.Width ?? 0}, faces {string.Join(" ", _starfield.cubmap?.RenderCount ?? [])}");
    }

    public void Dispose() => _drawer.Dispose();
}
