/*
 * Sets up a still scene that compares two kinds of shadow on one floor: a shadow map from a
 * directional light and blobs under two characters. Build creates everything and must run before
 * the other methods. Draw passes the camera and blob manager to the scene drawer, which lays both
 * shadows on the ground layer. Toggle changes the live light and blob components, and Status reads
 * the same components back. The first Draw also logs where three probe points on the floor appear
 * in the window, so that their pixels can be checked.
 */
using System.Numerics;
using Brask.Game.Graphics.Scene;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// The shadow-map light and the blob shadows on one floor: a pillar and a ball cast into the light's soft map
/// (fitted by a point-of-interest tracker), and two hovering characters get blobs from the blob manager's rays.
/// </summary>
public sealed class ShadowsPreview : IGraphicsPreview
{
    /// <summary>
    /// Four settings share this layer: the drawer's receivers, the floor, the blob manager's ground
    /// mask, and the shadow light's culling mask, which leaves it out.
    /// </summary>
    public const int GroundLayer = 9;

    private readonly SceneEffectsDrawer _drawer = new() { Receivers = new LayerMask(1 << GroundLayer) };
    private Camera _camera = null!;
    private ShadowLight _light = null!;
    private ShadowBlobManager _blobs = null!;
    /// <summary>
    /// Kept because switching the blobs on adds every character to the manager again.
    /// </summary>
    private readonly List<Character> _characters = new();
    private bool _logged;

    public string Name => "shadows";

    /// <summary>
    /// These names are also the cases in Toggle and the strings Build looks for in enabled; their
    /// order matches the numbers in Status.
    /// </summary>
    public IReadOnlyList<string> Toggles => ["shadow-map", "soft", "blobs"];

    /// <summary>The floor under the pillar's shadow, the lit floor beside it, and the floor beside a character's feet.</summary>
    public static readonly Vector3 ShadowProbe = new(0.8f, 0f, 4.8f);
    public static readonly Vector3 LitProbe = new(-3.2f, 0f, 3.4f);
    /// <summary>
    /// Lies 0.3 nearer the camera than the Walker's feet, which are at x = -1.9, z = 1.6.
    /// </summary>
    public static readonly Vector3 BlobProbe = new(-1.9f, 0f, 1.3f);

    /// <summary>A hovering character: its blob sits under its root, half a metre across the capsule's width.</summary>
    private sealed class Character(Transform root, float size) : IShadowBlobCaster
    {
        public float GetShadowBlobMaxDistance() => 6f;

        /// <summary>
        /// Reads the transform at each call, so the blob follows a moved character. An inactive one
        /// reports size 0 but stays a caster.
        /// </summary>
        public void GetShadowBlobPositionAndSize(out Vector3 position, out float blobSize)
        {
            position = root.Position;
            blobSize = root.SceneObject.ActiveInHierarchy ? size : 0f;
        }
    }

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        world.Rendering.AmbientLight = new Color(0.22f, 0.22f, 0.25f);
        var floor = Shape("Floor", Primitives.Box(new Vector3(14, 0.1f, 14)), new Vector3(0, -0.05f, 4), new Color(0.85f, 0.84f, 0.8f));
        floor.Layer = GroundLayer;
        // Same size as the visible box, so that rays meet the ground where it is drawn; change
        // both together.
        floor.AddComponent<BoxCollider>().Size = new Vector3(14, 0.1f, 14);
        Shape("Pillar", Primitives.Box(new Vector3(0.8f, 3f, 0.8f)), new Vector3(0.6f, 1.5f, 6f), new Color(0.8f, 0.4f, 0.3f));
        Shape("Ball", Primitives.Sphere(0.6f), new Vector3(2.6f, 1.4f, 3.2f), new Color(0.35f, 0.55f, 0.85f));

        var sun = new SceneObject("Sun");
        // The light falls steeply and towards the camera. The top of the 3 high pillar at z = 6
        // throws its shadow about 2.1 nearer, to z = 3.9, so ShadowProbe at z = 4.8 lies inside
        // it.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI * 0.95f, 0.95f, 0f);
        var light = sun.AddComponent<Light>();
        (light.Type, light.Intensity, light.Color) = (LightType.Directional, 1.1f, new Color(1f, 0.97f, 0.9f));
        // Kept inactive while the tracker and shadow light are added and configured, so that they
        // start with their final settings.
        sun.SetActive(false);
        var tracker = sun.AddComponent<ShadowTrackerPointOfInterest>();
        var centre = new SceneObject("ShadowCentre");
        centre.Transform.Position = new Vector3(0, 1, 4);
        tracker.pointOfInterest = centre.Transform;
        // Taken as offsets from the centre at (0, 1, 4), the bounds cover the floor's full 14 by
        // 14 and heights from -0.5 to 4, which takes in the pillar's top at 3.
        tracker.boundsMin = new Vector3(-7, -1.5f, -7);
        tracker.boundsMax = new Vector3(7, 3f, 7);
        _light = sun.AddComponent<ShadowLight>();
        _light.shadowMapSize = ShadowLight.ShadowMapSize._1024;
        _light.shadows = enabled.Contains("soft") ? ShadowLight.Shadows.Soft : ShadowLight.Shadows.Hard;
        _light.shadowStrength = 0.85f;
        // The floor only receives. With the plain techniques the receiver shader uses the map's
        // value without comparing depths, so a floor drawn into the map would shade itself.
        _light.cullingMask = LayerMask.Everything.Without(GroundLayer);
        _light.Enabled = enabled.Contains("shadow-map");
        sun.SetActive(true);

        var blobTexture = BlobTexture();
        var blobObject = new SceneObject("ShadowBlobs");
        // Inactive during setup for the same reason as the sun.
        blobObject.SetActive(false);
        _blobs = blobObject.AddComponent<ShadowBlobManager>();
        _blobs.groundLayerMask = new LayerMask(1 << GroundLayer);
        _blobs.shadowBlobTexture = blobTexture;
        _blobs.shadowStrength = 0.9f;
        blobObject.SetActive(true);
        foreach (var (position, name) in new[] { (new Vector3(-1.9f, 0.75f, 1.6f), "Walker"), (new Vector3(-0.2f, 0.9f, 2.2f), "Runner") })
        {
            var body = Shape(name, Primitives.Capsule(0.25f, 0.9f), position, new Color(0.3f, 0.75f, 0.4f));
            // Characters show blobs only: they cast nothing into the map.
            body.GetComponent<MeshRenderer>()!.CastShadows = false;
            var root = new SceneObject(name + "Feet");
            root.Transform.SetParent(body.Transform, worldPositionStays: false);
            // Puts the feet 0.45 below the body's centre: the Walker's at 0.3 above the floor, the
            // Runner's at 0.45, both well within the 6 of GetShadowBlobMaxDistance.
            root.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
            var character = new Character(root.Transform, 0.7f);
            _characters.Add(character);
            _blobs.AddCaster(character);
        }
        _blobs.Enabled = enabled.Contains("blobs");
        if (_blobs.Enabled) foreach (var character in _characters) _blobs.AddCaster(character);

        var cameraObject = new SceneObject("ShadowsCamera");
        _camera = cameraObject.AddComponent<Camera>();
        // The drawer reads the camera's transform, planes and mask directly, so the camera needs
        // no render of its own.
        _camera.Enabled = false;
        _camera.BackgroundColor = new Color(0.12f, 0.13f, 0.16f);
        _camera.NearClipPlane = 0.1f;
        _camera.FarClipPlane = 40f;
        _camera.Transform.Position = new Vector3(0, 3.2f, -2.5f);
        // Tilted down by 0.5 radians from a height of 3.2, the centre of the view meets the floor
        // near z = 3.4.
        _camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.5f, 0f);
    }

    // A round blob, dark in the middle and white (no shadow) at its rim.
    private static Texture2D BlobTexture()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Blob");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Pixel centres map to about -0.98 to 0.98 on both axes, so the blob is symmetric
                // about the texture's middle.
                var (u, v) = ((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                // By distance from the middle: black up to about 0.18, 0.45 at 0.5, and white from
                // about 0.89. The texture's whole border is therefore white and leaves no square
                // edge when multiplied onto the ground.
                var shade = Math.Clamp(MathF.Sqrt(u * u + v * v) * 1.4f - 0.25f, 0f, 1f);
                texture.SetPixel(x, y, new Color(shade, shade, shade, 1f));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Makes a visible object with a material of its own and no collider, which is why the floor
    /// adds one itself.
    /// </summary>
    private static SceneObject Shape(string name, Mesh mesh, Vector3 position, Color color)
    {
        var go = new SceneObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.DefaultShader, name) { Color = color };
        go.Transform.Position = position;
        return go;
    }

    public void Toggle(string name)
    {
        switch (name)
        {
            case "shadow-map": _light.Enabled = !_light.Enabled; break;
            // Any value other than Hard counts as soft, here as in Status, so it goes back to
            // Hard.
            case "soft": _light.shadows = _light.shadows == ShadowLight.Shadows.Hard ? ShadowLight.Shadows.Soft : ShadowLight.Shadows.Hard; break;
            case "blobs":
                _blobs.Enabled = !_blobs.Enabled;
                if (_blobs.Enabled) foreach (var character in _characters) _blobs.AddCaster(character);
                break;
        }
    }

    public IEnumerable<string> Status()
    {
        yield return $"1 shadow-map: {(_light.Enabled ? "on" : "off")}";
        yield return $"2 soft: {(_light.shadows != ShadowLight.Shadows.Hard ? "on" : "off")}";
        yield return $"3 blobs: {(_blobs.Enabled ? "on" : "off")} ({_blobs.lastFrameLived} live)";
    }

    public void Update(float deltaTime)
    {
    }

    public void Draw(int width, int height)
    {
        // The manager is passed even when switched off: the drawer skips the blobs if it is
        // inactive or has no mesh.
        _drawer.Draw(_camera, width, height, _blobs);
        if (_logged) return;
        _logged = true;
        // Runs after the first draw only, so the pixel positions, counted from the top left, hold
        // for that frame's window size. A map, blur texture or shadow camera that is null is
        // logged as 0.
        EngineLog.Info($"Shadows preview: shadow probe {SceneEffectsDrawer.ScreenPoint(_camera, ShadowProbe, width, height)}, " +
            $"lit probe {SceneEffectsDrawer.ScreenPoint(_camera, LitProbe, width, height)}, blob probe {SceneEffectsDrawer.ScreenPoint(_camera, BlobProbe, width, height)}; " +
            $"map {_light.dynamicShadowMap?.Width ?? 0}, blur {_light.blurV?.Width ?? 0}, casters drawn {_light.shadowCamera?.LastDrawn ?? 0}, blobs {_blobs.lastFrameLived}");
    }

    public void Dispose() => _drawer.Dispose();
}
