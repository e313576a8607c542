namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the targets a damage-increase buff applies to until the battle records land.</summary>
public enum DamageTargetType
{
    All = 0,
    Boss = 1,
}
