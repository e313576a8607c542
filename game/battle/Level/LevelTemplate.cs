using Platform.Engine;

namespace Brask.Game.Battle.Level;

/// <summary>
/// A named template as the level parts load it by resource path: a tile, a wall piece or a roof piece, with the
/// component that says which, and the scene-object template the scene level generator instantiates.
/// </summary>
public sealed class LevelTemplate
{
    public LevelTemplate(string name, Tile? tile = null, Wall? wall = null, Roof? roof = null,
        IReadOnlyList<TileSetFile.GeometryEntry>? geometry = null)
    {
        Geometry = geometry ?? [];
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

    /// <summary>The authored geometry beside what the template's tags give it.</summary>
    public IReadOnlyList<TileSetFile.GeometryEntry> Geometry { get; }

    private SceneObject? _prefab;

    /// <summary>The template as a scene-object template, built on first use in the current world.</summary>
    public SceneObject Prefab => EngineObject.IsAlive(_prefab) ? _prefab! : _prefab = TileGeometry.BuildPrefab(this);

    public override string ToString() => Name;
}
