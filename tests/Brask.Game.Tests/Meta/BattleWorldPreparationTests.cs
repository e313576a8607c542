/*
 * Checks that GameResources.PrepareBattleWorld is enough to make a bare World ready for battle.
 * One test prepares the same world twice and compares the templates; the other plays a whole
 * region run and reads its result record. Asynchronous game work goes through Pump, which starts
 * it inside the world's own task queue and steps frames until it ends.
 */
using Brask.Game.App.Root;
using Brask.Game.Battle.Loop;
using Brask.Game.Services;
using Brask.Game.Tests.Battle;
using Brask.Reference;
using Common;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Storage;
using Portable.Reference;

namespace Brask.Game.Tests.Meta;

/// <summary>A run started from the menu plays on the normal start-up's world, which registers no battle templates itself.</summary>
[Collection(EngineCollection.Name)]
public sealed class BattleWorldPreparationTests : IDisposable
{
    private readonly World _world = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-prepare-" + Guid.NewGuid().ToString("N"));

    public BattleWorldPreparationTests()
    {
        Directory.CreateDirectory(_folder);
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        EngineRandom.InitState(77);
        // The time scale is static, so it is set before each test and again in Dispose; a scale
        // left by a run would otherwise reach the next test.
        Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_preparation_keeps_the_templates_already_built()
    {
        // Null here proves that the template found below comes from the preparation and not from
        // the world itself.
        Assert.Null(_world.Resources.Load("Characters/Player/PlayerEntity"));
        GameResources.PrepareBattleWorld(_world);
        var player = _world.Resources.Load("Characters/Player/PlayerEntity");
        Assert.NotNull(player);
        Assert.Equal(9, Layers.NameToLayer("Player"));

        GameResources.PrepareBattleWorld(_world);
        // Compares references, so a template that was rebuilt with equal content would still fail.
        Assert.Same(player, _world.Resources.Load("Characters/Player/PlayerEntity"));
    }

    [Fact]
    public void A_region_run_on_a_prepared_bare_world_plays_to_a_win_with_its_soft_currency()
    {
        GameResources.PrepareBattleWorld(_world);
        var reference = EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);
        var region = reference.GetAll<RegionRef>().OrderBy(r => r.orderN).First();
        var run = new RegionGameplay(new GameplayOptions
        {
            reference = reference,
            regionRef = region,
            part = GameplayState.Part.Common,
            soundManager = ServicesStartup.NewSoundManager(),
            equipmentData = new Brask.Rules.Equipment.EquipmentData { health = 200f, allAttack = 100f, weaponId = new EntityRefId("weapon_pistol") },
            seed = 5,
            localization = new Brask.Game.Tests.App.Fakes.NullLocalization(),
        }, new EmptyGameplayDrop(), null);
        // Leaves each room as soon as it is entered, so the run needs no fighting and the cleared
        // count can equal the region's room count.
        run.RegisterEventListener(new RegionGameplayEvents { onLevelEntered = () => run.CurrentRoom!.OnLevelExit() });

        var result = Pump(async () =>
        {
            await run.LoadGameplay(null);
            return await run.StartGameplay(CancellationToken.None, null);
        });

        var record = result.resultRecords[0];
        Assert.True(record.isWin);
        Assert.Equal(region.rooms!.Count, record.roomsClearedCount);
        Assert.Contains(new EntityRefId(RegionGameplay.SoftCurrencyId), record.rewardsReceived!.Keys);
        // Disposal is asynchronous too and needs frames; the 0 only gives Pump a result type.
        Pump(async () => { await run.Dispose(); return 0; });
    }

    /// <summary>
    /// The limit counts frames, not real time: 6000 steps of 1/30 s are 200 seconds of stepped
    /// time.
    /// </summary>
    private T Pump<T>(Func<Task<T>> work, int maxFrames = 6000)
    {
        Task<T>? task = null;
        _world.Tasks.Post(() => task = work());
        for (var i = 0; i < maxFrames; i++)
        {
            _world.Step(1, 1.0 / 30);
            Brask.Game.Tests.Battle.ResultScreenTaps.Answer();
            // GetResult rethrows the work's own exception, not an AggregateException, so a failed
            // run shows its real cause.
            if (task is { IsCompleted: true }) return task.GetAwaiter().GetResult();
        }
        throw new TimeoutException($"The work did not end within {maxFrames} frames.");
    }
}
