/*
 * Movement state goes in through set-only properties, and a single velocity, animVelocity, is read
 * back by callers.
 */
using System.Numerics;

namespace Brask.Game.Battle.Views;

/// <summary>A bot's locomotion animation.</summary>
public interface ICharacterMoveAnimation
{
    bool isMoving { set; }
    bool isStunned { set; }
    int jumpMode { set; }
    Vector3 animVelocity { get; }
    void SetDesiredAnimationVelocity(float velocity);
    void SkipEmergence();
}
