namespace Brask.Game.Battle.Level;

/// <summary>Orientation shared by the level parts. The first four are compass directions; the rest are relative to the level's entry.</summary>
public enum Direction
{
    North = 0,
    East = 1,
    South = 2,
    West = 3,
    Front = 4,
    Back = 5,
    Left = 6,
    Right = 7,
}
