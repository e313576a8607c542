using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// Takes a dead bot's head off: shrinks the head bone to nothing, frees it from the ragdoll and plays the gore effect
/// at the neck. A view whose head cannot be found removes this component; setting the view up again gives the head back.
/// </summary>
public class DecapitationEffect : Behaviour, IDecapitationEffect
{
    public const float DecapitationScale = 0.0001f;
    public static readonly Vector3 EffectRotationFix = new(0f, 0f, 90f);

    ParticleSystem? _effect;
    Transform? _headTransform;
    Vector3 _initialHeadScale;
    Collider? _headCollider;
    Rigidbody? _headRigidBody;
    Joint? _headJoint;
    Rigidbody? _headJointConnectedBody;
    bool _removed;

    public Transform? headTransform => _headTransform;
    public ParticleSystem? effect => _effect;
    public bool removed => _removed;

    /// <summary>The gore template: a burst of dark red drops, started by <see cref="Play"/>.</summary>
    public static SceneObject CreateGoreTemplate(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.duration = 0.4f;
        ps.emissionRate = 60f;
        ps.startLifetime = 0.6f;
        ps.startSpeed = 1.5f;
        ps.startSize = 0.08f;
        ps.startColor = new Color(0.55f, 0.03f, 0.03f);
        ps.shapeRadius = 0.05f;
        return root;
    }

    public void Init(string effectPrefabPath)
    {
        if (_removed) return;
        if (_headTransform is null && !Prepare(effectPrefabPath)) return;
        _headTransform!.LocalScale = _initialHeadScale;
        _headCollider!.Enabled = true;
        _headRigidBody!.DetectCollisions = true;
        _headJoint!.ConnectedBody = _headJointConnectedBody;
        foreach (var ps in _effect!.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.Stop();
    }

    bool Prepare(string effectPrefabPath)
    {
        var head = GetComponentsInChildren<CharacterBodyPartInfo>().FirstOrDefault(p => p.characterBodyPartType == CharacterBodyPartType.Head);
        if (head is null)
        {
            EngineLog.Warning("DecapitationEffect: Cannot find Head body type, deleting self", this);
            RemoveSelf();
            return false;
        }
        var collider = head.GetComponent<Collider>();
        var body = head.GetComponent<Rigidbody>();
        var joint = head.GetComponent<Joint>();
        if (collider is null || body is null || joint is null)
        {
            EngineLog.Warning("DecapitationEffect: Cannot find required components, deleting self", this);
            RemoveSelf();
            return false;
        }
        _headTransform = head.Transform;
        _headCollider = collider;
        _headRigidBody = body;
        _headJoint = joint;
        var instance = Instantiate(Resources.Load<SceneObject>(effectPrefabPath)!, _headTransform, false);
        instance.Transform.LocalEulerAngles = EffectRotationFix;
        _effect = instance.GetComponent<ParticleSystem>()!;
        _initialHeadScale = _headTransform.LocalScale;
        _headJointConnectedBody = joint.ConnectedBody;
        return true;
    }

    void RemoveSelf()
    {
        _removed = true;
        Destroy(this);
    }

    public virtual void Play()
    {
        // A component that removed itself is still held by the character; its death must not fail on it.
        if (_removed || IsDestroyed || _headTransform is null) return;
        _headCollider!.Enabled = false;
        _headRigidBody!.IsKinematic = true;
        _headRigidBody.DetectCollisions = false;
        _headJoint!.ConnectedBody = null;
        _headTransform.LocalScale = Vector3.One * DecapitationScale;
        foreach (var ps in _effect!.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.Play();
    }
}
