using System.Numerics;

namespace Brask.Game.Battle.Views;

/// <summary>TheThing bot's view.</summary>
public interface ITheThingAnimation
{
    void PlayDeath();
    void PlaySpawnAttack();
    Vector3 GetSpawnPosition(int index);

    /// <summary>How many spawn positions the view holds.</summary>
    int spawnPositionCount { get; }
}
