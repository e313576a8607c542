/*
 * Drives the real EngineRootHost and StartScene on a World instead of a fake host, with the
 * engine's log as the main witness. The long test boots the start scene by stepping frames until
 * the log reports the end; the others each check one duty of the host: sprite atlases, system
 * settings, links and the forwarding of log messages. Much of what they touch is static, such as
 * EngineLog.Logged, PlayerPreferences.Store and ResourceManager.atlases. Handlers are therefore
 * detached, and the atlas list put back, in finally blocks.
 */
using Brask.Game.App.Root;
using Brask.Game.Ui.Root;
using Ostra.DI;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.App.Root;

/// <summary>The game started the way the executable starts it: a world, the start scene, the frame loop.</summary>
[Collection(ProcessStatics.Name)]
public class EngineStartTests
{
    [Fact]
    public void AtlasesHandedOverAtStartBecomeTheResourceManagersList()
    {
        using var world = new World(makeCurrent: false);
        var host = new EngineRootHost(world, isDevelopmentBuild: false);
        var atlas = new Platform.Engine.UI.SpriteAtlas("start atlas", Array.Empty<Platform.Engine.UI.Sprite>());
        // The list is static, so the earlier one is kept and put back even when the assertion
        // fails.
        var before = Brask.Ivra.ResourceManager.atlases;
        try
        {
            host.SetSpriteAtlases(new object[] { atlas });
            Assert.Same(atlas, Assert.Single(Brask.Ivra.ResourceManager.atlases));
        }
        finally
        {
            Brask.Ivra.ResourceManager.atlases = before;
            Brask.Ivra.ResourceManager.ResetSpriteIndex();
        }
    }

    [Fact]
    public void StartSceneBootsThroughTheRootScopeAndLogsEachStep()
    {
        var folder = Directory.CreateTempSubdirectory("brask-start-").FullName;
        var entries = new List<LogEntry>();
        void Listen(LogEntry entry) => entries.Add(entry);
        // Listening starts before the world exists, so messages from its creation and from the
        // whole boot are collected.
        EngineLog.Logged += Listen;
        using var world = new World();
        try
        {
            // The data folder, the store, the returning player's state, the local content and the
            // sounds must be in place before StartScene.Build, because the boot reads them as it
            // runs.
            DataFolder.Current = folder;
            PlayerPreferences.Store = PreferencesStore.InFolder(folder);
            // A returning player: the first launch would play the tutorial map instead of showing the menu.
            Brask.Game.Tests.Meta.ReturningPlayer.Plant(PlayerPreferences.Store);
            Brask.Game.Tests.Meta.LocalContent.EnsureBesideTests();
            // As the host does at application load: the root's sound manager reads the shipped sound content.
            Brask.Game.Services.Sound.SoundContent.Register(world.Resources);
            var root = StartScene.Build(world, isDevelopmentBuild: false);
            // The meta load waits about two seconds of game time (the embedded reference, the session start) and
            // reads the content folder off the main thread, so frames are stepped until it is done.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // The deadline is wall-clock time: a boot that hangs ends the loop after 30 seconds,
            // and the missing "Boot: done" then fails the test.
            while (!entries.Any(e => e.Message == "Boot: done") && DateTime.UtcNow < deadline)
            {
                // Game time moves by 1/60 second a step, so the two seconds of waiting take about
                // 120 steps. The sleep gives the content reading on the other thread real time to
                // finish.
                world.Step(1, 1.0 / 60);
                Thread.Sleep(1);
            }

            var info = entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();
            Assert.Contains("Boot: root exception processor", info);
            Assert.Contains("Boot: Consent", info);
            Assert.Contains("Boot: done", info);
            var meta = info.Where(m => m.StartsWith("Meta: ", StringComparison.Ordinal)).ToList();
            // The first and last meta messages are fixed by position; the main menu line may stand
            // anywhere in the list.
            Assert.Equal("Meta: Getting Environment.config", meta[0]);
            Assert.Equal("Meta: Meta loading complete", meta[^1]);
            Assert.Contains("Meta: Showing Main Menu", meta);
            // The boot must have written exactly one game state file, and into this test's folder.
            Assert.Single(Directory.GetFiles(folder, "offlineGameState_v10_*"));
            Assert.DoesNotContain(entries, e => e.Level is LogLevel.Error or LogLevel.Exception);

            var scope = root.Main!.RootScope!;
            // One name serves two registrations: "RootView" resolves to the view or to its scene
            // object, depending on the type asked for.
            Assert.Same(root.rootView, scope.Resolve<RootView>("RootView"));
            Assert.Same(root.rootView!.SceneObject, scope.Resolve<SceneObject>("RootView"));
            Assert.Same(root.canvas, scope.Resolve<SceneObject>("UICanvas"));
            Assert.Equal(folder, SkipConstants.persistentDataPath);

            // The start-up spawner's event system is the only one, and it outlives the start scene.
            var events = Assert.Single(SceneObject.FindAll<Platform.Engine.UI.EventSystem>());
            Assert.Equal(StartScene.StartupObjectName, events.Transform.Parent!.SceneObject.Name);
            Assert.Equal(SceneManager.KeepAliveSceneName, events.SceneObject.Scene!.Name);
        }
        finally
        {
            // The event is static; a handler left attached would go on collecting messages from
            // later tests.
            EngineLog.Logged -= Listen;
            PlayerPreferences.Store = PreferencesStore.InFolder(folder);
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void AppliedSystemSettingsSetTheFrameRateTheWindowFollows(int stored)
    {
        using var world = new World();
        var host = new EngineRootHost(world, isDevelopmentBuild: false);
        var settings = new SystemSettings(true, true, stored, 0, false);
        host.ApplySystemSettings(settings);
        // The third settings argument, stored, must arrive unchanged as the screen's target rate:
        // 144 stays 144 and is not capped at 60.
        Assert.Equal(stored, world.Screen.TargetFrameRate);
        Assert.Equal(settings, host.AppliedSettings);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    public void OnlyWebAddressesReachTheDesktopOpener(string link)
    {
        using var world = new World();
        var host = new EngineRootHost(world, isDevelopmentBuild: false);
        var warnings = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Level == LogLevel.Warning)
                warnings.Add(entry.Message);
        }
        EngineLog.Logged += Listen;
        try
        {
            // A refusal is a logged warning and not an exception, which would fail the test here.
            // Empty text is refused in the same way as a file or script address.
            host.OpenUrl(link);
        }
        finally
        {
            EngineLog.Logged -= Listen;
        }
        Assert.Contains("Refused to open a link that is not an http(s) address.", warnings);
    }

    [Fact]
    public void EngineLogMessagesFromOtherThreadsReachTheRootOnTheMainThread()
    {
        using var world = new World();
        world.Step(1, 1.0 / 60);
        var host = new EngineRootHost(world, isDevelopmentBuild: false);
        var heard = new List<(string Condition, LogType Type, int Thread)>();
        // The listener notes the thread it runs on, which is what the test is about. It is held in
        // a variable so that the same delegate can be removed later.
        LogMessageHandler listener = (condition, _, type) => heard.Add((condition, type, Environment.CurrentManagedThreadId));
        host.logMessageReceived += listener;
        try
        {
            var other = new Thread(() => EngineLog.Exception(new InvalidOperationException("off the main thread")));
            other.Start();
            other.Join();
            // Join has returned, so the exception is already logged; an empty list shows that the
            // message waits for the main thread and was not delivered on the logging one.
            Assert.Empty(heard);
            // Stepping the world delivers the waiting message, on the thread that steps it.
            world.Step(1, 1.0 / 60);
            var (condition, type, thread) = Assert.Single(heard);
            Assert.Contains("off the main thread", condition);
            Assert.Equal(LogType.Exception, type);
            Assert.Equal(world.Tasks.Context.MainThreadId, thread);
        }
        finally
        {
            host.logMessageReceived -= listener;
        }
        EngineLog.Error("after removal");
        Assert.Single(heard);
    }
}
