namespace Brask.Reference.Battle;

/// <summary>The targets a damage-increase buff applies to.</summary>
public enum DamageTargetType
{
    All = 0,
    Boss = 1,
}
