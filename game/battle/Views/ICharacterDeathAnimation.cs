using System.Numerics;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Views;

/// <summary>A bot's death animation.</summary>
public interface ICharacterDeathAnimation
{
    /// <summary>False when no death animation was played.</summary>
    bool PlayDeath();
    void ApplyForce(Vector3 force, Rigidbody? rigidbody);
}
