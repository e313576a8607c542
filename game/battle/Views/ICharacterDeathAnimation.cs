using System.Numerics;
using Brask.Game.Battle.Entities.Pending;

namespace Brask.Game.Battle.Views;

/// <summary>A bot's death animation.</summary>
public interface ICharacterDeathAnimation
{
    /// <summary>False when no death animation was played.</summary>
    bool PlayDeath();
    void ApplyForce(Vector3 force, IRigidbody? rigidbody);
}
