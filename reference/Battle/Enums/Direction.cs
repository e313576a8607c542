namespace Brask.Reference.Battle;

/// <summary>Orientation of the level parts: four compass directions, then four relative to the level's entry.</summary>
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
