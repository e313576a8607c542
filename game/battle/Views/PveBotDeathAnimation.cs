/*
 * Switches a bot model between animator control and physics control. Awake records the local rest
 * poses and makes the bodies kinematic, PlayDeath stops the animator and then frees the bodies,
 * and OnDisable reverses this for the next use. The order matters both ways, since the animator
 * and the physics would otherwise write to the same bones.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Physics;
using R3;

namespace Brask.Game.Battle.Views;

/// <summary>
/// A bot model's ragdoll death: the animator stops and the model's bodies fall under physics. Releasing the pooled
/// model puts every body and relax bone back to its rest pose, so the next life starts from it.
/// </summary>
public class PveBotDeathAnimation : Behaviour, ICharacterDeathAnimation
{
    public Animator _animator = null!;
    public Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    public Transform[] _relaxTransforms = Array.Empty<Transform>();
    public float _maxDepenetrationVelocity = 0.5f;
    public Rigidbody? pelvis;
    public float hitForce = 1f;
    public float massMutiplier = 1f;
    public RaycastHit hitInfo;

    CompositeDisposable _triggersSubscriptions = new();
    bool _isVisible;
    (Transform transform, Vector3 position, Quaternion rotation)[] _bodiesInitPositions = Array.Empty<(Transform, Vector3, Quaternion)>();
    FlyingRangerFX? _flyingRangerFX;
    BotAnimationAimingController? _aimingController;
    (Transform transform, Vector3 position, Quaternion rotation)[] _relaxBonesInitValues = Array.Empty<(Transform, Vector3, Quaternion)>();

    public bool isVisible => _isVisible;

    protected override void Awake()
    {
        _triggersSubscriptions = new CompositeDisposable();
        _flyingRangerFX = GetComponent<FlyingRangerFX>();
        _aimingController = EngineObject.IsAlive(_animator) ? _animator.GetComponent<BotAnimationAimingController>() : null;
        foreach (var body in _rigidbodies)
        {
            body.MaxDepenetrationVelocity = _maxDepenetrationVelocity;
            // Done once in Awake, so reusing the model does not multiply the mass again.
            body.Mass *= massMutiplier;
        }
        // Recorded before SetKinematic below, which writes these poses back. They are local, so
        // they hold wherever the model is placed.
        _bodiesInitPositions = _rigidbodies.Select(b => (b.Transform, b.Transform.LocalPosition, b.Transform.LocalRotation)).ToArray();
        _relaxBonesInitValues = _relaxTransforms.Select(t => (t, t.LocalPosition, t.LocalRotation)).ToArray();
        SetKinematic();
    }

    public virtual bool PlayDeath()
    {
        // Without bodies the caller removes the bot at once.
        if (_rigidbodies.Length == 0) return false;
        _isVisible = true;
        // Stopped before the bodies are freed; a running animator would pull the bones back to its
        // clips.
        SetAnimator(false);
        SetPhysical();
        // Relax bones take their Awake pose here, as the fall begins; SetKinematic restores only
        // the bodies.
        foreach (var (t, p, r) in _relaxBonesInitValues)
        {
            t.LocalPosition = p;
            t.LocalRotation = r;
        }
        return true;
    }

    public virtual void ApplyForce(Vector3 force, Rigidbody? rigidbody)
    {
        // Without a hit body the push goes to the pelvis, and with neither it is dropped. Call it
        // after PlayDeath, which zeroes the velocities. As an impulse it is divided by mass: 10 on
        // a mass of 5 adds 2 units per second.
        var body = rigidbody ?? pelvis;
        body?.AddForce(force * hitForce, ForceMode.Impulse);
    }

    protected override void OnDestroy() => _triggersSubscriptions.Dispose();

    protected override void OnDisable()
    {
        _isVisible = false;
        // The bones are back in their rest pose before the animator rebinds, so it does not start
        // from the fallen pose.
        SetKinematic();
        SetAnimator(true);
    }

    void SetKinematic()
    {
        foreach (var (t, p, r) in _bodiesInitPositions)
        {
            // When the whole model is being destroyed, its bones and bodies may go before this
            // component does.
            if (!EngineObject.IsAlive(t)) continue;
            t.LocalPosition = p;
            t.LocalRotation = r;
        }
        foreach (var body in _rigidbodies)
        {
            if (!EngineObject.IsAlive(body)) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
    }

    void SetPhysical()
    {
        foreach (var body in _rigidbodies)
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    void SetAnimator(bool on)
    {
        if (!EngineObject.IsAlive(_animator)) return;
        if (on)
        {
            _animator.Rebind();
            _animator.Enabled = true;
        }
        else
        {
            _animator.Enabled = false;
            // Only switched off here; PveBotAnimation turns the effect on again in its OnEnable.
            if (_flyingRangerFX is not null) _flyingRangerFX.Enabled = false;
        }
        _aimingController?.SetAimingEnabled(on);
    }
}
