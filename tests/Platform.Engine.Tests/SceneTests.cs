/*
 * Exercises the scene manager and the resource registry of one world. Scenes are registered as
 * builder functions under a name, then loaded additively, singly or asynchronously, and the tests
 * follow which scene their objects belong to and when those objects die. The lifecycle log comes
 * from Recorder, whose target list is static and has to be reset after a test.
 */
using Platform.Engine;

namespace Platform.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose()
    {
        // Cleared before the world goes, so this test's list does not stay behind in static state.
        Recorder.Current = null;
        _world.Dispose();
    }

    [Fact]
    public void Additive_scenes_load_set_active_and_unload()
    {
        var log = Recorder.Current = new List<string>();
        var scenes = _world.Scenes;
        scenes.Register("Level", s => new SceneObject("boss").AddComponent<Recorder>());
        scenes.Register("Hud", s => new SceneObject("hud"));
        var main = scenes.ActiveScene;
        var level = scenes.LoadScene("Level");
        var hud = scenes.LoadScene("Hud");
        // An additive load leaves the active scene alone, yet objects made inside a builder belong
        // to the scene being loaded, as the next lines show.
        Assert.Same(main, scenes.ActiveScene);
        Assert.Equal(["boss:Awake", "boss:OnEnable"], log);
        Assert.Equal("boss", Assert.Single(level.RootObjects).Name);
        Assert.Equal("hud", Assert.Single(hud.RootObjects).Name);
        Assert.Equal(3, scenes.LoadedScenes.Count);

        Assert.True(scenes.SetActiveScene(level));
        // Outside a builder a new object joins the active scene, so it is destroyed along with
        // "Level" below.
        var spawned = new SceneObject("spawned");
        Assert.Same(level, spawned.Scene);

        scenes.UnloadScene(level);
        Assert.Contains("boss:OnDestroy", log);
        Assert.True(spawned.IsDestroyed);
        Assert.False(level.IsLoaded);
        Assert.NotSame(level, scenes.ActiveScene);
        Assert.Throws<ArgumentException>(() => scenes.LoadScene("Nowhere"));
    }

    [Fact]
    public void Single_load_replaces_everything_but_kept_objects()
    {
        var scenes = _world.Scenes;
        scenes.Register("A", _ => new SceneObject("a"));
        scenes.Register("B", _ => new SceneObject("b"));
        var keeper = new SceneObject("keeper");
        scenes.KeepAlive(keeper);
        var loose = new SceneObject("loose");
        scenes.LoadScene("A", LoadSceneMode.Single);
        var b = scenes.LoadScene("B", LoadSceneMode.Single);
        Assert.True(loose.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(b, scenes.ActiveScene);
        // The kept object lives in a scene of its own, which outlasts both single loads. Names are
        // sorted because load order is not under test.
        Assert.Equal(["B", "DontDestroyOnLoad"], scenes.LoadedScenes.Select(s => s.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Async_load_finishes_on_the_pump()
    {
        _world.Scenes.Register("Later", _ => new SceneObject("x"));
        var task = _world.Scenes.LoadSceneAsync("Later");
        Assert.False(task.IsCompleted);
        // Loading waits for the pump; without this step the await below would not finish.
        _world.Step(0.1);
        var scene = await task;
        Assert.Equal("Later", scene.Name);
    }

    [Fact]
    public void Resources_load_registered_templates_and_data_and_miss_with_none()
    {
        var res = _world.Resources;
        var template = SceneObject.CreateTemplate("bot");
        res.Register("Bots/Grunt", template);
        res.RegisterText("Config/settings", "{ }");
        var built = 0;
        res.Register("Lazy/thing", () => { built++; return new TextAsset("thing", "x"); });

        Assert.Same(template, Resources.Load<SceneObject>("Bots/Grunt"));
        // Slashes at either end of a path are ignored.
        Assert.Same(template, Resources.Load<SceneObject>("/Bots/Grunt/"));
        Assert.Null(Resources.Load<SceneObject>("Bots/Missing"));
        // The path exists but holds another type, which counts as a miss.
        Assert.Null(Resources.Load<TextAsset>("Bots/Grunt"));
        Assert.Equal("{ }", Resources.Load<TextAsset>("Config/settings")!.Text);
        Resources.Load("Lazy/thing");
        Resources.Load("Lazy/thing");
        // The factory runs on first use and its result is kept.
        Assert.Equal(1, built);
        Assert.Single(Resources.LoadAll<SceneObject>("Bots"));
        // Folders match by whole path segment: "Bot" is a text prefix of "Bots/Grunt" but not its
        // folder.
        Assert.Empty(Resources.LoadAll<SceneObject>("Bot"));
    }
}
