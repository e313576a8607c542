namespace Brask.Game.Battle.Views;

/// <summary>The hit kind that selects hit effects and sounds.</summary>
public enum HitEffectType
{
    None = 0,
    Environment = 1,
    Head = 2,
    Body = 3,
    Explosion = 4,
    Mechanical = 5,
}
