namespace _Portable._Reference.Gameplay;

/// <summary>The numeric parameters of a bot attack; count is the number of parameters, not a parameter.</summary>
public enum AttackParams
{
    meleeAttackRangeMax = 0,
    attackAngle = 1,
    attackTriggerAngle = 2,
    delayBeforeAttack = 3,
    delayAfterAttack = 4,
    attackCooldown = 5,
    attackRangeMin = 6,
    attackRangeMax = 7,
    ffOutgoingCoef = 8,
    attackBaseDamage = 9,
    projectileSpeed = 10,
    minArcHeight = 11,
    distanceToHeightCoef = 12,
    maxArcHeight = 13,
    damageRadius = 14,
    rayAimDelay = 15,
    count = 16,
}
