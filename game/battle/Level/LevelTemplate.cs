namespace Brask.Game.Battle.Level;

/// <summary>
/// A named template as the level parts load it by resource path: a tile, a wall piece or a roof piece, with the
/// component that says which. Until tiles become scene objects this is the whole template.
/// </summary>
public sealed class LevelTemplate
{
    public LevelTemplate(string name, Tile? tile = null, Wall? wall = null, Roof? roof = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Tile = tile;
        Wall = wall;
        Roof = roof;
    }

    public string Name { get; }

    public Tile? Tile { get; }

    public Wall? Wall { get; }

    public Roof? Roof { get; }

    public override string ToString() => Name;
}
