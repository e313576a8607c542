/*
 * Starts the boss's attacks and gives the positions they come from. Each attack first passes its
 * number to Action and then raises the one trigger they all share, so the number is what tells
 * them apart.
 */
using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>TheThing's model: two melee swings, spit, and a spawn attack with its spawn points.</summary>
public class TheThingAnimation : BossAnimationBase, ITheThingAnimation, ICharacterSpitAttackAnimation, ICharacterMeleeAnimation
{
    public Transform? _spitStart;
    public Transform[] _spawnPositions = [];

    public virtual void PlayMeleeAttack()
    {
        // Numbers 2 and 3 belong to the spit and spawn attacks, so another swing needs a new
        // number.
        Action(EngineRandom.Range(0, 2));
        Trigger(AnimationControllerConsts.AttackName);
    }

    public virtual void PlaySpitAttack()
    {
        Action(2);
        Trigger(AnimationControllerConsts.AttackName);
    }

    public virtual void PlaySpawnAttack()
    {
        Action(3);
        Trigger(AnimationControllerConsts.AttackName);
    }

    /// <summary>
    /// The index must lie between 0 and spawnPositionCount - 1.
    /// </summary>
    public virtual Vector3 GetSpawnPosition(int index) => _spawnPositions[index].Position;

    public int spawnPositionCount => _spawnPositions.Length;

    public virtual Vector3 spitStartPosition => _spitStart!.Position;
}
