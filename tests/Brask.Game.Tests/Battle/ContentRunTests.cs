/*
 * Plays the region with the lowest order number from the embedded content set, from loading to its
 * result, without fighting. The entered callback records the size and scenario of the current room
 * and leaves it at once, which moves the run on to the next room. The recorded list is then
 * compared with the region's rooms and with the cleared count in the result.
 */
using Brask.Game.App.Root;
using Brask.Game.Battle.Loop;
using Brask.Game.Services;
using Common;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class ContentRunTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_first_region_of_the_content_set_plays_room_by_room_to_a_win()
    {
        var reference = WithSoftCurrency(EmbeddedReference.Load(EmbeddedReference.ReadBytes()!));
        var region = reference.GetAll<RegionRef>().OrderBy(r => r.orderN).First();
        var options = new GameplayOptions
        {
            reference = reference,
            regionRef = region,
            part = GameplayState.Part.Common,
            soundManager = ServicesStartup.NewSoundManager(),
            equipmentData = new Brask.Rules.Equipment.EquipmentData { health = 200f, allAttack = 100f, weaponId = new EntityRefId("weapon_pistol") },
            seed = 99,
            localization = new Brask.Game.Tests.App.Fakes.NullLocalization(),
        };
        // The callback below captures this variable, so the run is created first and the listener
        // is registered before anything is loaded.
        var run = new RegionGameplay(options, new EmptyGameplayDrop(), null);
        var levels = new List<(int, int, string?)>();
        run.RegisterEventListener(new RegionGameplayEvents
        {
            onLevelEntered = () =>
            {
                var room = run.CurrentRoom!;
                var controller = room.UniqueEntity.gameplayController.gameplayLevelController;
                levels.Add((controller.Width, controller.Height, room.ScenarioId));
                // Leaving from inside the entered callback ends the room without a kill, so the
                // win depends on rooms loading and following one another, not on combat.
                room.OnLevelExit();
            },
        });
        // Loading has to finish before the start. The frame limit bounds the whole run, so one
        // that stalls can't step the world forever.
        var result = _world.Run(async () =>
        {
            await run.LoadGameplay(null);
            return await run.StartGameplay(CancellationToken.None, null);
        }, maxFrames: 6000);

        Assert.True(result.resultRecords[0].isWin);
        Assert.Equal(region.rooms!.Count, result.resultRecords[0].roomsClearedCount);
        Assert.Equal(region.rooms.Count, levels.Count);
        Assert.All(levels, l => Assert.NotNull(l.Item3));
        _world.Run(() => run.Dispose());
    }

    /// <summary>
    /// The run's reward list always opens with the soft currency "sc"; until the content set carries a record of
    /// that id, the test adds one so that the rooms, not the data gap, are what it checks.
    /// </summary>
    private static IReference WithSoftCurrency(IReference reference)
    {
        if (reference.Find<EntityRef>(new EntityRefId("sc")) is not null) return reference;
        var all = reference.GetAll<EntityRef>().ToList();
        all.Add(new CurrencyRef { id = new EntityRefId("sc") });
        // The extended set keeps the id of the reference it was built from.
        return new Brask.Demk.Meta.Protocol.RecordReference(all, reference.id);
    }
}
