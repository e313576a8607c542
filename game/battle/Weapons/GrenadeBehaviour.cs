using Platform.Engine;
using Brask.Game.Battle.Entities.Pending;

namespace Brask.Game.Battle.Weapons;

/// <summary>The behaviour on a thrown projectile's object that reports its collisions.</summary>
public class GrenadeBehaviour
{
    public IRigidbody? rigidbodyLink;
    public Collider? grenadeCollider;
    public bool isColliding;
    public bool isCollidingHitParts;
    
    public void AddCollisionIgnore(IEnumerable<Collider> colliders) => throw new NotImplementedException("GrenadeBehaviour.AddCollisionIgnore is not built yet.");
    
    public void Init(float hitPartVelocityMultiplier) => throw new NotImplementedException("GrenadeBehaviour.Init is not built yet.");
}
