/*
 * Covers what MetaRegistrator sets up for the meta scope: the level data map, the vibration
 * service and the screen capture. The first tests call LoadLevelData directly with a lambda in
 * place of the resource lookup. The others register the real meta scope in a fresh container and
 * resolve from it, adding only the config and codec where the map needs them.
 */
using Brask.Game.Ui.Widgets;
using Brask.Game.Meta.Startup;
using Brask.Game.Tests.Meta.Model;
using Brask.Reference;
using Brask.Reference.Json;
using Ostra.DI;
using Portable.Reference;
using LevelData = Brask.Simulation.LevelData;

namespace Brask.Game.Tests.Meta;

public class LevelDataTests
{
    private static GameConfigRef Config(string? path) =>
        new() { id = new EntityRefId("game"), gameplayConfig = new GameplayConfigRef { id = new EntityRefId("gameplay"), levelDataFilePath = path } };

    private static IJSON Codec() => JsonConfigurations.Meta(MetaRig.Reference, new JsonTypeRegistry());

    [Fact]
    public void The_named_text_resource_decodes_to_level_data_by_name()
    {
        var asked = new List<string>();
        var levels = MetaRegistrator.LoadLevelData(Config("Levels/levelData.json"), Codec(), path =>
        {
            asked.Add(path);
            return """{"forest":{},"cave":{}}""";
        });
        // Exactly one lookup, with the path passed on unchanged, extension included.
        Assert.Equal(["Levels/levelData.json"], asked);
        Assert.Equal(["forest", "cave"], levels.Keys);
        Assert.All(levels.Values, Assert.NotNull);
    }

    [Theory]
    [InlineData("Levels/missing", "Couldn't load level data file at path Levels/missing")]
    [InlineData("", "Couldn't load level data file at path ")]
    [InlineData(null, "Couldn't load level data file at path ")]
    public void A_missing_resource_fails_naming_its_path(string? path, string message)
    {
        // The lookup returning null plays the missing resource. Throws accepts only this exact
        // type, so a null path must not end in a NullReferenceException.
        var e = Assert.Throws<InvalidOperationException>(() => MetaRegistrator.LoadLevelData(Config(path), Codec(), _ => null));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_meta_scope_builds_the_map_from_the_games_resources_when_asked()
    {
        var container = new Container();
        var meta = container.Scope("meta");
        MetaRegistrator.RegisterMeta(meta);
        meta.Register(_ => Config("Levels/no-such-level-data")).ReuseScope();
        meta.Register(_ => Codec()).ReuseScope();
        // Opening the scope lies outside the assertion below, so it must succeed despite the bad
        // path; the map is loaded only when resolved.
        using var scope = container.OpenScope("meta");
        var e = Assert.ThrowsAny<Exception>(() => scope.Resolve<IReadOnlyDictionary<string, LevelData>>());
        // Searches the full text, inner exceptions included, so the message is found even if the
        // container wraps it.
        Assert.Contains("Couldn't load level data file at path Levels/no-such-level-data", e.ToString());
    }

    [Fact]
    public void The_meta_scope_holds_one_vibration_service()
    {
        var container = new Container();
        MetaRegistrator.RegisterMeta(container.Scope("meta"));
        IVibrateService first;
        // The block closes the first scope before the next one opens.
        using (var scope = container.OpenScope("meta"))
        {
            first = Assert.IsType<VibrateService>(scope.Resolve<IVibrateService>());
            Assert.Same(first, scope.Resolve<IVibrateService>());
        }
        // The next meta scope has its own.
        using var next = container.OpenScope("meta");
        Assert.NotSame(first, next.Resolve<IVibrateService>());
    }

    [Fact]
    public void The_meta_scope_gives_the_screen_capture_under_screenshot()
    {
        var container = new Container();
        MetaRegistrator.RegisterMeta(container.Scope("meta"));
        using var scope = container.OpenScope("meta");
        var capture = scope.Resolve<Func<Task<Platform.Engine.Rendering.Texture2D>>>("screenshot");
        // Compares the delegate's target method without calling it, so no picture has to be taken.
        // A renamed Capture would make GetMethod return null and fail here.
        Assert.Equal(typeof(Brask.Game.Lockstep.Gameplay.ScreenshotMaker).GetMethod("Capture"), capture.Method);
    }
}
