using System.CommandLine;
using Platform.Engine;

namespace Brask.Game.Debug.UiScenes;

/// <summary>
/// The screens that open alone in the window with fake view models (<c>--ui-scene NAME</c>, development builds).
/// Each interface area adds its scenes to the table below.
/// </summary>
public static class UiScenes
{
    private static readonly SortedDictionary<string, Func<World, object>> s_scenes = new(StringComparer.Ordinal)
    {
        [BinderSampleScene.Name] = world => BinderSampleScene.Build(world),
        [ListsScene.Name] = world => ListsScene.Build(world),
        [LandingScene.Name] = world => LandingScene.Build(world),
        [LandingScene.LevelUp] = world => LandingScene.BuildLevelUp(world),
        [RegionsScene.Name] = world => RegionsScene.Build(world),
        [EquipmentScene.Name] = world => EquipmentScene.Build(world),
        [EquipmentScene.Fusion] = world => EquipmentScene.BuildFusion(world),
        [TalentsScene.Name] = world => TalentsScene.Build(world),
        [TalentsScene.RegionFanfare] = world => TalentsScene.BuildRegionFanfare(world),
        [SafeAreaScene.Name] = world => SafeAreaScene.Build(world),
        [WidgetsScene.Name] = world => WidgetsScene.Build(world),
        [SuspendScene.Name] = world => SuspendScene.Build(world),
        [WidgetsScene.Keyboard] = world => WidgetsScene.BuildKeyboard(world),
        [MetaScreensScenes.Quests] = world => MetaScreensScenes.BuildQuests(world),
        [MetaScreensScenes.Shop] = world => MetaScreensScenes.BuildShop(world),
        [MetaScreensScenes.PurchaseRewards] = world => MetaScreensScenes.BuildPurchaseRewards(world),
        [ChestsScene.Name] = world => ChestsScene.Build(world),
        [SettingsSelectorScene.Name] = world => SettingsSelectorScene.Build(world),
    };

    static UiScenes()
    {
        foreach (var (name, build) in ShellScene.Scenes)
            s_scenes.Add(name, build);
    }

    /// <summary>The host's option that names the scene.</summary>
    public static readonly Option<string?> Option = new("--ui-scene")
    {
        Description = "Open one registered interface screen alone with fake view models (development builds)",
        HelpName = "NAME",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (!string.IsNullOrWhiteSpace(text)) return text;
            r.AddError("--ui-scene needs a scene name.");
            return null;
        },
    };

    public static IEnumerable<string> Names => s_scenes.Keys;

    /// <summary>Builds the named scene in the world's active scene and returns its handle (for tests to reach its parts).</summary>
    public static object Build(World world, string name) =>
        s_scenes.TryGetValue(name, out var build) ? build(world) : throw new ArgumentException(UnknownMessage(name), nameof(name));

    public static string UnknownMessage(string name) => $"Unknown UI scene '{name}'. Scenes: {string.Join(", ", Names)}.";

    /// <summary>
    /// The host's hook: without a name nothing happens (null). An unknown name, or any name in a release build, gives
    /// exit code 2 with a message; a known one is built on the first frame, after the host's own scene has loaded.
    /// </summary>
    public static int? Open(World world, string? name, bool isDevelopmentBuild)
    {
        if (name is null) return null;
        if (!isDevelopmentBuild)
        {
            Console.Error.WriteLine("--ui-scene is only in development builds.");
            return 2;
        }
        if (!s_scenes.ContainsKey(name))
        {
            Console.Error.WriteLine(UnknownMessage(name));
            return 2;
        }
        IDisposable? hook = null;
        hook = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            hook!.Dispose();
            EngineLog.Info("UI scene: " + name);
            Build(world, name);
        });
        return null;
    }
}
