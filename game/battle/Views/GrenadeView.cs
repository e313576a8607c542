using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>A projectile view with a trail: a small dark sphere until the grenade art exists.</summary>
public class GrenadeView : ProjectileView
{
    public const string TemplatePath = "Weapons/Grenade/GrenadeView";
    public static readonly Color BodyColor = new(0.95f, 0.45f, 0.1f);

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
        return root;
    }
}
