namespace Brask.Game.Battle.Loop;

/// <summary>Creates the player, bot, weapon, projectile, spit, laser and HUD entities with their views.</summary>
public interface ISpawnMethods
{
}
