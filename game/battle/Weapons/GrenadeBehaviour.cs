using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Weapons;

/// <summary>
/// The script on a thrown grenade's logic object: counts the surfaces and hit parts it touches from the contact and
/// trigger callbacks, and slows the grenade once when it first meets a hit part.
/// </summary>
public sealed class GrenadeBehaviour : Behaviour
{
    public const string TemplatePath = "Weapons/Grenade/GrenadeLogics";
    public const float Radius = 0.07f;
    public const float Height = 0.2f;

    public Rigidbody? rigidbodyLink;
    public CapsuleCollider? grenadeCollider;
    public int _collisionLayerMask;
    public int _hitPartsLayerMask;
    float _hitPartVelocityMultiplier = 0.1f;
    int _collisionCounter;
    int _collisionHitPartsCounter;
    SceneObject? _hitPartObject;
    bool _stopApplied;
    float _drag = float.NaN;
    readonly List<Collider> _collisionIgnoreList = new(2);

    public bool isColliding => _collisionCounter > 0;
    public bool isCollidingHitParts => _collisionHitPartsCounter > 0;
    public SceneObject? hitPartObject => _hitPartObject;
    public float hitPartVelocityMultiplier => _hitPartVelocityMultiplier;
    public IReadOnlyList<Collider> collisionIgnoreList => _collisionIgnoreList;

    /// <summary>Called each time the object is taken from the pool; the ignored colliders stay as they were.</summary>
    public void Init(float hitPartVelocityMultiplier)
    {
        if (rigidbodyLink is not null)
        {
            if (float.IsNaN(_drag)) _drag = rigidbodyLink.Drag;
            else rigidbodyLink.Drag = _drag;
        }
        _stopApplied = false;
        _collisionCounter = 0;
        _collisionHitPartsCounter = 0;
        _hitPartObject = null;
        _hitPartVelocityMultiplier = hitPartVelocityMultiplier;
    }

    public void AddCollisionIgnore(Collider collider)
    {
        Physics.IgnoreCollision(grenadeCollider!, collider);
        _collisionIgnoreList.Add(collider);
    }

    /// <summary>Once per life: the first hit part met takes the multiplier off the grenade's speed.</summary>
    public void ApplyHitPartStop()
    {
        if (_stopApplied || _collisionHitPartsCounter <= 0 || rigidbodyLink is null) return;
        _stopApplied = true;
        rigidbodyLink.ResetInertiaTensor();
        rigidbodyLink.Velocity *= _hitPartVelocityMultiplier;
    }

    protected override void OnCollisionEnter(Collision collision) => ContactBegan(collision.SceneObject);
    protected override void OnCollisionExit(Collision collision) => ContactEnded(collision.SceneObject);
    protected override void OnTriggerEnter(Collider other) => ContactBegan(other.SceneObject);
    protected override void OnTriggerExit(Collider other) => ContactEnded(other.SceneObject);

    internal void ContactBegan(SceneObject other)
    {
        var bit = 1 << other.Layer;
        if ((_collisionLayerMask & bit) != 0) _collisionCounter++;
        if ((_hitPartsLayerMask & bit) == 0) return;
        _hitPartObject = other;
        _collisionHitPartsCounter++;
        ApplyHitPartStop();
    }

    internal void ContactEnded(SceneObject other)
    {
        var bit = 1 << other.Layer;
        // A contact that began before Init reset the counters must not take them below zero.
        if ((_collisionLayerMask & bit) != 0 && _collisionCounter > 0) _collisionCounter--;
        if ((_hitPartsLayerMask & bit) != 0 && _collisionHitPartsCounter > 0) _collisionHitPartsCounter--;
    }

    /// <summary>
    /// The grenade's logic object: a light body with a lying capsule that counts the room's surfaces as contacts and
    /// the characters' body and hit parts as hit parts.
    /// </summary>
    public static SceneObject CreateTemplate(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = Math.Max(0, LayerConsts.ProjectileLayer);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        body.Drag = 0.05f;
        body.AngularDrag = 0.5f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Direction = 2;
        capsule.Material = new PhysicsMaterial { Bounciness = 0.35f, Friction = 0.6f };
        var script = root.AddComponent<GrenadeBehaviour>();
        script.rigidbodyLink = body;
        script.grenadeCollider = capsule;
        script._collisionLayerMask = LayerConsts.DefaultMask | LayerConsts.MoveColliderMask | LayerConsts.ShootColliderMask | LayerConsts.MoveShootColliderMask;
        script._hitPartsLayerMask = LayerConsts.HitPartsMask | LayerConsts.BodyPartsMask;
        return root;
    }
}
