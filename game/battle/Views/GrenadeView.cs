using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>A projectile view with a trail; the game ships no art, so its model is an orange capsule.</summary>
public class GrenadeView : ProjectileView
{
    public const string TemplatePath = "Weapons/Grenade/GrenadeView";
    public static readonly Color BodyColor = new(0.95f, 0.45f, 0.1f);
    public const float TrailTime = 0.35f;

    public TrailRenderer? _trail;
    GradientColorKey[]? _gradientColorKeys;
    readonly Gradient _gradient = new();

    public TrailRenderer? trail => _trail;

    /// <summary>Forgets the trail drawn so far, so a grenade shown away from the camera draws none back to it.</summary>
    public void ClearTrail() => _trail?.Clear();

    /// <summary>The first call keeps the trail's colours; later calls give them back over the trail's current alpha.</summary>
    public override void Init()
    {
        if (_trail is null) return;
        var current = _trail.colorGradient ?? new Gradient();
        if (_gradientColorKeys is null)
        {
            _gradientColorKeys = current.ColorKeys;
            return;
        }
        _gradient.SetKeys(_gradientColorKeys, current.AlphaKeys);
        _trail.colorGradient = _gradient;
    }

    public override void Stop() => ClearTrail();

    public override void Play() => ClearTrail();

    // A pooled view comes back where its last grenade burst: its old points would draw a streak from there.
    protected override void OnEnable() => ClearTrail();

    protected override void OnDisable() => ClearTrail();

    public static SceneObject CreateTemplate(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var model = SceneObject.CreateTemplate("Model");
        model.Transform.SetParent(root.Transform, false);
        model.AddComponent<MeshFilter>().SharedMesh = Primitives.Capsule(0.08f, 0.22f);
        model.Transform.LocalEulerAngles = new System.Numerics.Vector3(90f, 0f, 0f);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = BodyColor };
        var view = root.AddComponent<GrenadeView>();
        view.mesh = renderer;
        view.modelTransform = model.Transform;

        var trailObject = SceneObject.CreateTemplate("Trail");
        trailObject.Transform.SetParent(root.Transform, false);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.time = TrailTime;
        trail.startWidth = 0.12f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.05f;
        var gradient = new Gradient();
        gradient.SetKeys(
            new[] { new GradientColorKey(new Color(1f, 0.85f, 0.5f), 0f), new GradientColorKey(new Color(1f, 0.45f, 0.1f), 1f) },
            new[] { new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f) });
        trail.colorGradient = gradient;
        trail.SharedMaterial = new Material("Unlit/Color", "Unlit") { Color = Color.White, RenderQueue = 3000 };
        view._trail = trail;
        return root;
    }
}
