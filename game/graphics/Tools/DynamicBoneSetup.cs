/*
 * Supplies the per-bone parameters of the spring-bone simulation through one interface with two
 * implementations. DynamicBone picks one by its setup mode and asks it for each bone while
 * simulating, passing the bone's distance from the root divided by the longest path in its tree.
 * The constant version ignores that factor, while the curved one evaluates a curve at it.
 */
using Platform.Engine.Animation;

namespace Brask.Game.Graphics.Tools;

/// <summary>A spring bone's parameters for its place along the chain: 0 at the root, 1 at the farthest tip.</summary>
public interface IDynamicBoneSetup
{
    float GetDamping(float factor);
    float GetElasticity(float factor);
    float GetStiffness(float factor);
    /// <summary>
    /// Share of the object's own move that a particle is carried along with: 0 leaves it behind, 1
    /// moves it fully.
    /// </summary>
    float GetInert(float factor);
    /// <summary>
    /// Added to the damping in the step after a collision, where the sum is capped at 1.
    /// </summary>
    float GetFriction(float factor);
    float GetRadius(float factor);
}

/// <summary>The same parameters for every bone.</summary>
[Serializable]
public sealed class DynamicBoneSetupSimple : IDynamicBoneSetup
{
    public float _damping = 0.1f;
    public float _elasticity = 0.1f;
    public float _stiffness = 0.1f;
    public float _inert;
    public float _friction;
    public float _radius;

    public float GetDamping(float factor) => _damping;
    public float GetElasticity(float factor) => _elasticity;
    public float GetStiffness(float factor) => _stiffness;
    public float GetInert(float factor) => _inert;
    public float GetFriction(float factor) => _friction;
    public float GetRadius(float factor) => _radius;

    /// <summary>Shares clamped to 0..1, the radius raised to 0.</summary>
    public void Validate()
    {
        _damping = Math.Clamp(_damping, 0f, 1f);
        _elasticity = Math.Clamp(_elasticity, 0f, 1f);
        _stiffness = Math.Clamp(_stiffness, 0f, 1f);
        _inert = Math.Clamp(_inert, 0f, 1f);
        _friction = Math.Clamp(_friction, 0f, 1f);
        _radius = Math.Max(_radius, 0f);
    }
}

/// <summary>Each parameter a curve over the chain; a missing curve gives 0.</summary>
[Serializable]
public sealed class DynamicBoneSetupCurved : IDynamicBoneSetup
{
    /// <summary>
    /// Curve results are used as they come, without clamping, so the curves themselves have to keep
    /// the shares in 0..1 and the radius at 0 or above.
    /// </summary>
    public AnimationCurve? _damping;
    public AnimationCurve? _elasticity;
    public AnimationCurve? _stiffness;
    public AnimationCurve? _inert;
    public AnimationCurve? _friction;
    public AnimationCurve? _radius;

    public float GetDamping(float factor) => _damping?.Evaluate(factor) ?? 0f;
    public float GetElasticity(float factor) => _elasticity?.Evaluate(factor) ?? 0f;
    public float GetStiffness(float factor) => _stiffness?.Evaluate(factor) ?? 0f;
    public float GetInert(float factor) => _inert?.Evaluate(factor) ?? 0f;
    public float GetFriction(float factor) => _friction?.Evaluate(factor) ?? 0f;
    public float GetRadius(float factor) => _radius?.Evaluate(factor) ?? 0f;
}
