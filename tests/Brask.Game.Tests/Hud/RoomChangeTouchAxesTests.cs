using Brask.Game.App.Root;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Debug;
using Brask.Game.Services;
using Brask.Game.Services.Sound;
using Common;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Hud;

/// <summary>
/// The touch controls' virtual axes across a change of room: the next room's HUD registers the same names while the
/// last room's HUD is torn down, and the player must still be able to move and look in the new room.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RoomChangeTouchAxesTests : IDisposable
{
    private const double Dt = 1.0 / 60;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-axes-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;

    public RoomChangeTouchAxesTests()
    {
        Directory.CreateDirectory(_folder);
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        _world = new World();
        GameResources.PrepareBattleWorld(_world);
        SoundContent.Register(_world.Resources);
    }

    public void Dispose()
    {
        if (SoundManager.IsActive) SoundManager.Shutdown();
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_next_rooms_hud_owns_the_move_and_look_axes_after_the_last_room_closes()
    {
        var reference = DebugInit.GetReference();
        var launcher = new DebugInit();
        // As the game's debug runs give one.
        launcher.localization = new Brask.Game.Tests.App.Fakes.NullLocalization();
        launcher.Start(reference);
        var options = launcher.BuildOptions(reference);
        options.seed = HumanReadableSeed.ToInt("brask");
        options.part = GameplayState.Part.Common;
        options.soundManager = ServicesStartup.NewSoundManager();
        var run = new RegionGameplay(options, new EmptyGameplayDrop(), null);

        Run(() => run.LoadGameplay(null), "first room");
        run.CurrentRoom!.StartGameplay();
        for (var i = 0; i < 30; i++) _world.Step(Dt);
        var first = run.CurrentRoom;

        // As the run does between rooms: close this one, then load the next at once.
        Run(async () =>
        {
            _ = run.Dispose();
            await run.LoadGameplay(null);
        }, "next room");
        Assert.NotSame(first, run.CurrentRoom);
        run.CurrentRoom!.StartGameplay();
        for (var i = 0; i < 30; i++) _world.Step(Dt);

        var input = World.Current.Input;
        foreach (var name in new[] { "Horizontal", "Vertical", "TouchPosX", "TouchPosY" })
            Assert.True(input.IsVirtualAxisRegistered(name), name);
    }

    private void Run(Func<Task> step, string what)
    {
        Task? task = null;
        _world.Tasks.Post(() => task = step());
        for (var i = 0; i < 3000 && task is not { IsCompleted: true }; i++) _world.Step(Dt);
        Assert.True(task is { IsCompleted: true }, $"The {what} did not load within 3000 frames");
        task!.GetAwaiter().GetResult();
    }
}
