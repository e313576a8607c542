using BenchmarkDotNet.Attributes;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Services;
using Common;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Raylib;

namespace Brask.Bench.Battle;

/// <summary>
/// One frame of the real window (Raylib on the display in DISPLAY, under the virtual display software GL): the test
/// room with 30 bots chasing the player, stepped and drawn, beside the same window stepping and drawing an empty
/// scene (a camera that clears the screen), so the ratio is the cost of our frame over the window's own. Uncapped:
/// no wait for a frame rate. Run it under a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run …</c>.
/// </summary>
[BenchmarkCategory("window-frame")]
public class WindowFrameBench
{
    private const double Dt = 1.0 / 60;
    private const int Width = 1280, Height = 720;

    private BattleBenchWorld? _bench;
    private World _world = null!;
    private DesktopWindow _window = null!;
    private RaylibRenderer _renderer = null!;
    private IDisposable _hook = null!;

    [GlobalSetup(Target = nameof(RoomWithBots))]
    public void SetupRoom()
    {
        _bench = new BattleBenchWorld();
        _world = _bench.World;
        OpenWindow();
        var options = _bench.Launcher.BuildOptions(_bench.Reference);
        options.seed = HumanReadableSeed.ToInt("brask");
        options.part = GameplayState.Part.Common;
        options.soundManager = ServicesStartup.NewSoundManager();
        options.equipmentData = options.equipmentData with { health = 1e9f };
        var room = _bench.LoadRun(options);
        room.StartGameplay();
        for (var i = 0; i < 60; i++) _world.Step(Dt);
        BattleFrameBench.SpawnChasers(_world, room, _bench.Reference, 30);
        // The check: the room draws what a camera sees, and the window shows it.
        if (_world.Rendering.DrawOrder().Count == 0 || _world.Rendering.Renderers.Count == 0)
            throw new InvalidOperationException("the room has no camera or nothing to draw");
    }

    [GlobalSetup(Target = nameof(EmptyScene))]
    public void SetupEmpty()
    {
        _world = new World();
        OpenWindow();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.2f, 0.3f, 0.4f);
        _world.Step(Dt);
        if (_world.Rendering.DrawOrder().Count != 1 || _world.Rendering.Renderers.Count != 0)
            throw new InvalidOperationException("the empty scene is not one camera and nothing else");
    }

    private void OpenWindow()
    {
        _window = DesktopWindow.TryOpen("window-frame", Width, Height, out var error)
            ?? throw new InvalidOperationException("window-frame needs a display: " + error);
        _window.SetTargetFrameRate(0);
        _world.Screen.Width = _window.Width;
        _world.Screen.Height = _window.Height;
        _renderer = new RaylibRenderer();
        var renderer = _renderer;
        var world = _world;
        _hook = _world.Hooks.Add(FramePhase.Render, () => renderer.Render(world), order: int.MaxValue);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hook.Dispose();
        _renderer.Dispose();
        if (_bench is not null) _bench.Dispose();
        else _world.Dispose();
        _window.Dispose();
        _bench = null;
    }

    [Benchmark(Description = "test room, 30 chasing bots: step and draw")]
    public void RoomWithBots() => _world.Step(Dt);

    [Benchmark(Baseline = true, Description = "empty scene: step and draw")]
    public void EmptyScene() => _world.Step(Dt);
}
