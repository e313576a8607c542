using Brask.Game.Battle.Loop;
using Platform.Engine;

namespace Brask.Game.Battle.Level;

/// <summary>
/// Registers the battle's built-in templates and settings in the engine's resources: the tile sets' tile, wall and
/// roof templates and generator configurations (under the paths the level parts load), and the configuration assets.
/// </summary>
public static class BattleResources
{
    public static void Register(ResourceRegistry resources, LevelResources? tileSets = null)
    {
        tileSets ??= TileSetLoader.LoadEmbedded();
        foreach (var path in tileSets.Paths)
            if (tileSets.Load(path) is { } asset) resources.Register(path, new DataAsset(path, asset));
        ConfigAssetLoader.RegisterEmbedded(resources);
    }
}

/// <summary>Level templates and configurations read from the engine's resources.</summary>
public sealed class EngineLevelResources : ILevelResources
{
    public object? Load(string path) => Resources.Load(path) switch
    {
        DataAsset data => data.Data,
        { } other => other,
        null => null,
    };

    public LevelResourceRequest LoadAsync(string path) => new(Load(path));
}
