namespace Brask.Game.Battle.Level;

/// <summary>Which orientations a tile template may take.</summary>
public enum Rotations
{
    /// <summary>All four orientations.</summary>
    Four = 0,

    /// <summary>Unrotated and a quarter turn.</summary>
    Two = 1,

    /// <summary>Unrotated only.</summary>
    None = 2,
}
