using System.Numerics;
using Brask.Game.App.Root;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Debug;
using Brask.Game.Services;
using Brask.Game.Services.Sound;
using Brask.Reference;
using Common;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Storage;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle;

/// <summary>
/// The garbage of a running battle room's frames, counted on this thread (counts, unlike times, do not depend on
/// the machine): after the first second, the middle frame of four seconds of the test room allocates at most 1 KB,
/// alone and with 30 bots chasing the player. Frames in which something spawns, hits or dies may make more.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FrameAllocationTests : IDisposable
{
    private const double Dt = 1.0 / 60;
    private const long Budget = 1024;
    private const int Measured = 240;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-alloc-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;

    public FrameAllocationTests()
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

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void A_steady_frame_of_the_test_room_allocates_at_most_one_kilobyte(int chasers)
    {
        var reference = DebugInit.GetReference();
        var launcher = new DebugInit();
        // As the game's debug runs give one.
        launcher.localization = new Brask.Game.Tests.App.Fakes.NullLocalization();
        launcher.Start(reference);
        var options = launcher.BuildOptions(reference);
        options.seed = HumanReadableSeed.ToInt("brask");
        // As a run from a manual seed does: the room's spawns also draw from the engine's random, which the tests before
        // this one leave anywhere in its sequence (one more bot, shooting, is more garbage).
        EngineRandom.InitState(options.seed.Value);
        options.part = GameplayState.Part.Common;
        options.soundManager = ServicesStartup.NewSoundManager();
        if (chasers > 0) options.equipmentData = options.equipmentData with { health = 1e9f };
        var room = LoadRoom(options);
        room.StartGameplay();
        Step(60);
        if (chasers > 0) SpawnChasers(room, reference, chasers);
        // The first second of a room warms its pools and caches.
        Step(60);

        var bytes = new long[Measured];
        for (var i = 0; i < Measured; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _world.Step(Dt);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var sorted = bytes.Order().ToArray();
        var median = sorted[Measured / 2];
        Assert.True(median <= Budget,
            $"With {chasers} chasing bots the middle frame allocates {median} bytes, over {Budget}: 90th percentile {sorted[Measured * 9 / 10]}, " +
            $"largest {sorted[^1]}; frames in order: {string.Join(' ', bytes)}");
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++) _world.Step(Dt);
    }

    private EcsGameplay LoadRoom(GameplayOptions options)
    {
        var run = new RegionGameplay(options, new EmptyGameplayDrop(), null);
        Task? loading = null;
        _world.Tasks.Post(() => loading = run.LoadGameplay(null));
        for (var i = 0; i < 3000 && loading is not { IsCompleted: true }; i++) _world.Step(Dt);
        Assert.True(loading is { IsCompleted: true }, "The debug run's first room did not load within 3000 frames");
        loading!.GetAwaiter().GetResult();
        return run.CurrentRoom ?? throw new InvalidOperationException("The run loaded no room");
    }

    /// <summary>Ends the director's waves (the development key L), then spawns the bots around the player, too tough to die.</summary>
    private void SpawnChasers(EcsGameplay room, IReference reference, int count)
    {
        var keys = new HoldKey();
        _world.Input.Device = keys;
        keys.Held = true;
        _world.Step(Dt);
        keys.Held = false;
        Step(30);
        var game = room.Contexts.game;
        foreach (var e in game.GetEntities().Where(e => e.hasBot && !e.isStaticBot)) e.isToDelete = true;
        _world.Step(Dt);

        var player = GameplayMethods.GetActiveCharacter(game) ?? throw new InvalidOperationException("The room has no player");
        var center = player.transform.transform.Position;
        var bot = reference.Get<BotAssemblyRef>(new EntityRefId("bot_joe"));
        var spawn = room.UniqueEntity.serviceLocator.spawnMethods;
        var placed = 0;
        for (var i = 0; placed < count && i < count * 20; i++)
        {
            var angle = i * 2.39996f;
            var radius = 6f + i % 7;
            var at = center + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            if (!NavMesh.SamplePosition(at, out var hit, 1f, NavMesh.AllAreas)) continue;
            var e = spawn.SpawnBot(bot, hit.Position, Vector3.Zero, null, 0, false, true);
            e.ReplaceHealth(1e9f, 1e9f, 1e9f);
            placed++;
        }
        Step(60);
        Assert.Equal(count, game.GetEntities().Count(e => e.hasBot && !e.isStaticBot && !e.isDead));
    }

    private sealed class HoldKey : Platform.Engine.Devices.IInputDevice
    {
        public bool Held;

        public void Sample(Platform.Engine.Devices.InputSnapshot snapshot)
        {
            snapshot.HeldKeys.Clear();
            if (Held) snapshot.HeldKeys.Add(Platform.Engine.Devices.Key.L);
        }
    }
}
