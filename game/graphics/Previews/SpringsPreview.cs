/*
 * Hangs three chains of links under a spring-bone solver and draws their joints with Raylib. Build
 * makes the scene and must come first; Update then moves only the bar and advances the frame
 * counter, and Draw reads the links' current positions. Toggle flips a flag and Apply carries wind
 * and collider over to the solver and the sphere, while Update reads the swing flag itself. Draw
 * also projects the middle chain's tip into the window, for Dispose to log.
 */
using System.Numerics;
using Brask.Game.Graphics.Tools;
using Platform.Engine;
using R = Raylib_cs;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// Three chains of spring bones hanging from a bar: "wind" blows them sideways, "swing" moves the bar to and fro,
/// "collider" puts a sphere in the middle chain's way. The particles are drawn as beads joined by lines.
/// </summary>
public sealed class SpringsPreview : IGraphicsPreview
{
    private const int Links = 6;
    private const float LinkLength = 0.35f;
    private static readonly Vector3 Eye = new(0, 1.6f, -6f);
    private static readonly Vector3 Target = new(0, 1.2f, 0);

    private SceneObject _bar = null!;
    private DynamicBone _solver = null!;
    private DynamicBoneColliderSphere _sphere = null!;
    private readonly List<Transform[]> _chains = new();
    private bool _wind, _swing, _collider;
    private int _frame;
    private bool _logged;
    /// <summary>
    /// Overwritten by each Draw; it is still (0, 0) if Dispose comes before any Draw.
    /// </summary>
    private System.Numerics.Vector2 _tip;

    public string Name => "springs";

    public IReadOnlyList<string> Toggles => ["wind", "swing", "collider"];

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        _bar = new SceneObject("SpringBar");
        _bar.Transform.Position = new Vector3(0, 2.6f, 0);
        // The bar stays inactive until the solver has its roots, setup and colliders, so the
        // solver isn't activated half filled.
        _bar.SetActive(false);
        var roots = new List<Transform>();
        foreach (var x in new[] { -1f, 0f, 1f })
        {
            var links = new Transform[Links];
            Transform parent = _bar.Transform;
            for (var i = 0; i < Links; i++)
            {
                links[i] = new SceneObject($"Link{x}_{i}").Transform;
                links[i].SetParent(parent, false);
                // The first link is set sideways from the bar, each later one 0.35 below its
                // parent. Five such steps put a tip at a height of 2.6 - 1.75 = 0.85 before the
                // solver moves it.
                links[i].LocalPosition = i == 0 ? new Vector3(x, 0, 0) : new Vector3(0, -LinkLength, 0);
                parent = links[i];
            }
            roots.Add(links[0]);
            _chains.Add(links);
        }
        var sphereObject = new SceneObject("SpringCollider");
        // Link 4 of the middle chain starts at (0, 1.2), about 0.32 from this centre and so inside
        // the 0.35 radius: the sphere overlaps the chain even without wind or swing.
        sphereObject.Transform.Position = new Vector3(0.3f, 1.3f, 0);
        _sphere = sphereObject.AddComponent<DynamicBoneColliderSphere>();
        _sphere._radius = 0.35f;
        _solver = _bar.AddComponent<DynamicBone>();
        _solver._roots = roots.ToArray();
        _solver._simpleSetup = new DynamicBoneSetupSimple { _damping = 0.1f, _elasticity = 0.02f, _stiffness = 0.1f, _inert = 0.5f, _radius = 0.06f };
        _solver._gravity = new Vector3(0, -0.006f, 0);
        _solver._colliders = [_sphere];
        _bar.SetActive(true);
        _wind = enabled.Contains("wind");
        _swing = enabled.Contains("swing");
        _collider = enabled.Contains("collider");
        Apply();
    }

    private void Apply()
    {
        _solver._force = _wind ? new Vector3(0.005f, 0, 0) : Vector3.Zero;
        // The sphere stays in the solver's collider list; only its Enabled flag changes.
        _sphere.Enabled = _collider;
    }

    public void Toggle(string name)
    {
        if (name == "wind") _wind = !_wind;
        else if (name == "swing") _swing = !_swing;
        else if (name == "collider") _collider = !_collider;
        Apply();
    }

    public IEnumerable<string> Status()
    {
        yield return $"1 wind: {(_wind ? "on" : "off")}";
        yield return $"2 swing: {(_swing ? "on" : "off")}";
        yield return $"3 collider: {(_collider ? "on" : "off")}";
    }

    public void Update(float deltaTime)
    {
        // Counted, not timed: the solver steps once a frame, so frame N looks the same on any machine.
        if (_swing) _bar.Transform.Position = new Vector3(0.8f * MathF.Sin(_frame * 0.06f), 2.6f, 0);
        // Advances with swing off too, so switching swing on takes the bar straight to the sine's
        // value for the current frame, and switching it off leaves the bar where it is. One full
        // swing takes about 105 frames.
        _frame++;
    }

    // The engine's frame is left-handed; Raylib's is right-handed.
    private static System.Numerics.Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public void Draw(int width, int height)
    {
        Platform.Engine.Rendering.Gpu.Current.SetTarget(null);
        R.Rlgl.Viewport(0, 0, width, height);
        var camera = new R.Camera3D(ToRaylib(Eye), ToRaylib(Target), System.Numerics.Vector3.UnitY, 40f, R.CameraProjection.Perspective);
        R.Raylib.ClearBackground(new R.Color(28, 30, 36, 255));
        R.Raylib.BeginMode3D(camera);
        var bar = _bar.Transform.Position;
        R.Raylib.DrawCube(ToRaylib(bar), 2.6f, 0.08f, 0.08f, new R.Color(150, 150, 160, 255));
        if (_collider) R.Raylib.DrawSphere(ToRaylib(_sphere.Transform.Position), _sphere._radius, new R.Color(200, 60, 60, 255));
        foreach (var chain in _chains)
            for (var i = 0; i < chain.Length; i++)
            {
                var p = chain[i].Position;
                if (i > 0) R.Raylib.DrawLine3D(ToRaylib(chain[i - 1].Position), ToRaylib(p), new R.Color(250, 220, 60, 255));
                R.Raylib.DrawSphere(ToRaylib(p), i == chain.Length - 1 ? 0.1f : 0.06f, new R.Color(250, 220, 60, 255));
            }
        R.Raylib.EndMode3D();
        _tip = R.Raylib.GetWorldToScreen(ToRaylib(_chains[1][^1].Position), camera);
        // The rest probe is logged once, at the first Draw that follows two or more Updates.
        if (_logged || _frame < 2) return;
        _logged = true;
        // Worked out from the bar alone, not from the solver's links: the middle root has no
        // sideways offset, so its undisturbed tip lies five link lengths straight below the bar.
        var rest = bar + new Vector3(0, -LinkLength * (Links - 1), 0);
        var restAt = R.Raylib.GetWorldToScreen(ToRaylib(rest), camera);
        EngineLog.Info($"Springs preview: rest probe ({(int)restAt.X}, {(int)restAt.Y})");
    }

    // Where the middle chain's tip was last drawn: the picture a screenshot took.
    public void Dispose() => EngineLog.Info($"Springs preview: tip probe ({(int)_tip.X}, {(int)_tip.Y}) after {_frame} frames");
}
