/*
 * Exposes a character's health, armor, speed and energy figures through getters only, without
 * setters.
 */
namespace Brask.Game.Battle.Loop;

/// <summary>A character's base configuration.</summary>
public interface ICharacterConfiguration
{
    float Health { get; }
    float MaxHealth { get; }
    float armor { get; }
    float movementSpeed { get; }
    int energy { get; }
    float energyRestorePerSec { get; }
}
