using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Brask.Game.Graphics.Previews;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// Volumetric glows over a dark floor: a dynamic glow that pulses its inner colour and two static glows batched in one
/// mesh, each a soft halo around its flat rectangle.
/// </summary>
public sealed class GlowsPreview : IGraphicsPreview
{
    public const int GlowLayer = 9;

    private Camera _camera = null!;
    private DynamicVolumetricGlow _dynamic = null!;
    private readonly List<StaticVolumetricGlow> _statics = new();
    private float _time;
    private int _width = 1280, _height = 720;

    public string Name => "glows";

    public IReadOnlyList<string> Toggles => ["dynamic", "static"];

    /// <summary>The centres of the dynamic glow and of the first static one.</summary>
    public static readonly Vector3 DynamicCentre = new(-1.6f, 1.2f, 6f);
    public static readonly Vector3 StaticCentre = new(1.8f, 1.0f, 6f);

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        var cameraObject = new SceneObject("PreviewCamera");
        _camera = cameraObject.AddComponent<Camera>();
        _camera.NearClipPlane = 0.1f;
        _camera.FarClipPlane = 50f;
        _camera.Transform.Position = new Vector3(0, 1.5f, 0);
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = Color.FromBytes(10, 12, 20, 255);

        var dynamicObject = new SceneObject("Dynamic") { Layer = GlowLayer };
        dynamicObject.SetActive(false);
        dynamicObject.Transform.Position = DynamicCentre;
        // The glow's rectangle is its local x-z plane: turned to face the camera.
        dynamicObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        dynamicObject.Transform.LocalScale = new Vector3(1.2f, 1, 0.8f);
        _dynamic = dynamicObject.AddComponent<DynamicVolumetricGlow>();
        _dynamic.m_InnerColor = new Color(1f, 0.75f, 0.3f, 1f);
        _dynamic.m_OuterColor = new Color(1f, 0.4f, 0.1f, 0f);
        _dynamic.m_GlowSize = 0.6f;
        _dynamic.Enabled = enabled.Contains("dynamic");
        dynamicObject.SetActive(true);

        foreach (var (position, inner) in new[] { (StaticCentre, new Color(0.4f, 0.8f, 1f, 1f)), (new Vector3(1.8f, 2.6f, 8f), new Color(0.5f, 1f, 0.5f, 1f)) })
        {
            var obj = new SceneObject("Static") { Layer = GlowLayer };
            obj.SetActive(false);
            obj.Transform.Position = position;
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            obj.Transform.LocalScale = new Vector3(0.9f, 1, 0.9f);
            var glow = obj.AddComponent<StaticVolumetricGlow>();
            glow.m_InnerColor = inner;
            glow.m_OuterColor = inner.WithAlpha(0f);
            glow.m_GlowSize = 0.5f;
            glow.Enabled = enabled.Contains("static");
            obj.SetActive(true);
            _statics.Add(glow);
        }
    }

    public void Toggle(string name)
    {
        if (name == "dynamic") _dynamic.Enabled = !_dynamic.Enabled;
        if (name == "static")
            foreach (var g in _statics) g.Enabled = !g.Enabled;
    }

    public Vector2 Pixel(Vector3 world, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), CameraMatrices.View(_camera) * CameraMatrices.Projection(_camera, width / (float)height));
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
    }

    public IEnumerable<string> Status()
    {
        var (d, st) = (Pixel(DynamicCentre, _width, _height), Pixel(StaticCentre, _width, _height));
        yield return $"dynamic at {d.X:0}, {d.Y:0}; static at {st.X:0}, {st.Y:0}";
        yield return $"1 dynamic: {(_dynamic.Enabled ? "on" : "off")}";
        yield return $"2 static: {(_statics[0].Enabled ? "on" : "off")}, {StaticVolumetricGlow.GlowCount} batched, {StaticVolumetricGlow.BatchedMesh?.Triangles.Length ?? 0} indices";
    }

    public void Update(float deltaTime)
    {
        _time += deltaTime;
        // The dynamic glow breathes; the material follows in the glow's late update.
        _dynamic.innerColor = new Color(1f, 0.6f + 0.15f * MathF.Sin(_time * 2f), 0.3f, 1f);
    }

    // The engine's frame renderer draws the glows, as any camera that sees them would.
    public bool DrawsThroughEngine => true;

    public void Draw(int width, int height) => (_width, _height) = (width, height);

    public void Dispose()
    {
        // What the last frame showed, for the log (the harness writes the status once, before the first frame).
        EngineLog.Info("Glows preview at the end: " + string.Join(", ", Status()));
        foreach (var g in _statics) g.Enabled = false;
        _dynamic.Enabled = false;
    }
}
