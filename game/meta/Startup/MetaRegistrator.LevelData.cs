using Brask.Reference.Json;
using Ostra.DI;
using Platform.Engine;
using Portable.Reference;
using LevelData = Brask.Simulation.LevelData;

namespace Brask.Game.Meta.Startup;

public static partial class MetaRegistrator
{
    /// <summary>The level data by name, decoded at first resolution (which nothing in this game makes).</summary>
    private static void RegisterLevelData(IScopeConfiguration meta) =>
        meta.Register<IReadOnlyDictionary<string, LevelData>>(s => LoadLevelData(s.Resolve<GameConfigRef>(), s.Resolve<IJSON>(),
            path => Brask.Ivra.ResourceManager.LoadAsset<TextAsset>(path)?.Text)).ReuseScope();

    /// <summary>Decodes the text resource that the battle configuration names as a map from name to level data.</summary>
    internal static Dictionary<string, LevelData> LoadLevelData(GameConfigRef game, IJSON json, Func<string, string?> loadText)
    {
        var path = game.gameplayConfig?.levelDataFilePath;
        var text = string.IsNullOrEmpty(path) ? null : loadText(path);
        if (text == null) throw new InvalidOperationException("Couldn't load level data file at path " + path);
        return json.Decode<Dictionary<string, LevelData>>(text) ?? new Dictionary<string, LevelData>();
    }
}
