using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Weapons;

/// <summary>The behaviour on a thrown projectile's object that reports its collisions.</summary>
public class GrenadeBehaviour
{
    public Rigidbody? rigidbodyLink;
    public CapsuleCollider? grenadeCollider;
    public bool isColliding;
    public bool isCollidingHitParts;
    
    public void AddCollisionIgnore(IEnumerable<Collider> colliders) => throw new NotImplementedException("GrenadeBehaviour.AddCollisionIgnore is not built yet.");
    
    public void Init(float hitPartVelocityMultiplier) => throw new NotImplementedException("GrenadeBehaviour.Init is not built yet.");
}
