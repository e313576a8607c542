namespace Brask.Game.Battle.Level;

/// <summary>Marks a wall piece: "enter" for an entry wall, "exit" for an exit wall, anything else is a plain wall.</summary>
public sealed class Wall
{
    private readonly string _tag;

    public Wall(string? tag) => _tag = tag ?? string.Empty;

    public string TileTag => _tag;
}
