namespace Portable.Reference.Gameplay.Director;

/// <summary>Where a spawn's bots appear.</summary>
public enum SpawnType
{
    Player = 0,
    Side = 1,
    Enter = 2,
    Exit = 3,
}
