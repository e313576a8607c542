/*
 * Fakes the meta model for the chest screen tests from plain data held in one world object. The
 * constructor builds regions, trackers and chest sources, then creates proxies that answer
 * interface calls by method name from that world. Tests alter the counts through Set, and the fake
 * chest model alters them when a chest is claimed; both write the counts before raising the change
 * signal. A separate recorder keeps the tooltips that a slot asks for.
 */
using System.Reflection;
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Chests;

/// <summary>
/// A small chest world: regions with trackers over their own chest sources, counts set by the test, and a meta model
/// answering only what the chest screens read.
/// </summary>
internal sealed class ChestWorld
{
    /// <summary>
    /// A behaviour subject signals on subscription, so a reader evaluates the counts at once
    /// without waiting for the first Set.
    /// </summary>
    public readonly BehaviorSubject<Unit> Changed = new(Unit.Default);
    public readonly Dictionary<ChestDistributorRef, (int Collectable, int Claimed)> Counts = new();
    public readonly List<RegionRef> Regions = new();
    public readonly List<RegionProgressChestTrackerRef> Trackers = new();
    public readonly List<ChestDistributorRef> Distributors = new();
    public readonly List<ChestClaimResult> Claims = new();
    /// <summary>
    /// A plain subject keeps nothing, so a listener must subscribe before the claim it wants to
    /// hear of.
    /// </summary>
    public readonly Subject<ChestClaimResult> Awarded = new();
    public RegionRef? Selected;
    /// <summary>
    /// Goes up with each progress query, so a test can check how often the value is read.
    /// </summary>
    public int ProgressReads;
    public readonly IMetaModel Meta;
    public readonly GameConfigRef Config = new() { metaProgressExperience = new MetaExperienceRef { chestAnimationsStepMS = 300, chestAnimationsCycleMS = 2000 } };

    /// <param name="regions">Per region, in data order: its order number and its steps' rooms in list order.</param>
    public ChestWorld(params (int Order, int[] Rooms)[] regions)
    {
        foreach (var (order, rooms) in regions)
        {
            // The order number feeds the ids and names below, so two regions with one order number
            // would get the same ids. It also sets the room count: order 1 gives four rooms.
            var region = new RegionRef { id = new EntityRefId("region_" + order), orderN = order, nameLid = "LID_REGION_" + order, previewImage = "preview_" + order,
                rooms = Enumerable.Range(0, order + 3).Select(_ => new RoomRef()).ToList() };
            Regions.Add(region);
            var tracker = new RegionProgressChestTrackerRef { id = new EntityRefId("tracker_" + order), regionRef = region, steps = new() };
            foreach (var room in rooms)
            {
                var chest = new ChestRef { id = new EntityRefId($"chest_{order}_{room}"), lidName = "LID_CHEST", iconPath = "closed", iconOpenPath = "open",
                    contents = new() { [new EntityRefId("sc")] = 10 } };
                var distributor = new ChestDistributorRef { id = new EntityRefId($"distributor_{order}_{room}"), rewardChest = chest, maxUncollected = 3 };
                // The list runs flat across regions in argument order. With rooms 2 and 4 in the
                // first region and 3 in the second, index 2 is the second region's chest source.
                Distributors.Add(distributor);
                tracker.steps.Add(new RegionProgressChestTrackerStepRef { requiredProgressRoom = room, chestRef = distributor, markerLid = "LID_ROOM_" + room });
            }
            Trackers.Add(tracker);
        }
        // Selects the first region as passed in, whatever its order number, or null when none was
        // given.
        Selected = Regions.FirstOrDefault();
        Meta = FakeMeta.Create(this);
    }

    public void Set(int index, int collectable, int claimed)
    {
        // Changed runs its handlers inside OnNext, so the counts must be stored first or the
        // handlers would read the old pair.
        Counts[Distributors[index]] = (collectable, claimed);
        Changed.OnNext(Unit.Default);
    }

    /// <summary>
    /// A source whose counts were never set reads as (0, 0), which is the locked state.
    /// </summary>
    public (int Collectable, int Claimed) Of(ChestDistributorRef d) => Counts.GetValueOrDefault(d);

    internal sealed class Chests : IChestDistributorsModel
    {
        private readonly ChestWorld _world;

        public Chests(ChestWorld world) => _world = world;
        public int GetCollectableCount(ChestDistributorRef distributor) => _world.Of(distributor).Collectable;
        public int GetClaimedCount(ChestDistributorRef distributor) => _world.Of(distributor).Claimed;

        // As the client rules do: everything waiting is claimed at once, then the change is raised.
        public void ClaimChest(ChestDistributorRef distributor)
        {
            var (collectable, claimed) = _world.Of(distributor);
            // With nothing waiting the call leaves no record and raises no signal.
            if (collectable < 1) return;
            // The reward grows with the number waiting: from (2, 1) the claim yields 20 and leaves
            // (0, 3).
            var result = new ChestClaimResult(new Dictionary<EntityRefId, long> { [new EntityRefId("sc")] = 10 * collectable }, distributor.rewardChest!.id);
            _world.Claims.Add(result);
            // The award is announced before the counts change, so its listeners still see the old
            // pair, while listeners to Changed see the new one.
            _world.Awarded.OnNext(result);
            _world.Counts[distributor] = (0, claimed + collectable);
            _world.Changed.OnNext(Unit.Default);
        }

        public void AwardDistributorCount(ChestDistributorRef distributor) => throw new NotSupportedException();
        public Observable<ChestClaimResult> onChestAwarded => _world.Awarded;
        public void Dispose() { }
    }
}

/// <summary>The interfaces the chest screens read, answered from a <see cref="ChestWorld"/>; anything else fails naming itself.</summary>
public class FakeMeta : DispatchProxy
{
    /// <summary>
    /// Filled in by the world-taking Create, because DispatchProxy builds its instances through a
    /// parameterless constructor and cannot pass the world in.
    /// </summary>
    private ChestWorld _world = null!;
    private object? _chests;
    private object? _progression;
    private object? _reference;

    /// <summary>
    /// The three proxies share this class and one world, but only the meta model's proxy receives
    /// the chest, progression and reference answers. The casts go through object because the
    /// proxy's static type is the interface, while its runtime type derives from this class.
    /// </summary>
    internal static IMetaModel Create(ChestWorld world)
    {
        var meta = Create<IMetaModel, FakeMeta>();
        var self = (FakeMeta)(object)meta;
        self._world = world;
        self._chests = new ChestWorld.Chests(world);
        var progression = Create<IMetaProgressionMetaModel, FakeMeta>();
        ((FakeMeta)(object)progression)._world = world;
        self._progression = progression;
        var reference = Create<IReference, FakeMeta>();
        ((FakeMeta)(object)reference)._world = world;
        self._reference = reference;
        return meta;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        // Matching is by bare name across the three interfaces, with property reads arriving as
        // get_ methods. A member of the same name on another of them would get the same answer.
        switch (targetMethod!.Name)
        {
            case "get_changed": return _world.Changed;
            case "get_configRef": return _world.Config;
            case "get_chestDistributors": return _chests;
            case "get_progression": return _progression;
            case "get_reference": return _reference;
            case "GetSelectedRegion": return _world.Selected;
            case "GetRegionActualProgress":
                _world.ProgressReads++;
                // Progress is derived from the order number, so regions are easy to tell apart:
                // order 2 gives 20.
                return ((RegionRef)args![0]!).orderN * 10;
            // The type argument is checked as well, so asking for all of another type falls
            // through to the exception.
            case "GetAll" when targetMethod.GetGenericArguments()[0] == typeof(RegionProgressChestTrackerRef):
                return _world.Trackers;
        }
        throw new NotSupportedException("The fake meta model has no " + targetMethod.Name);
    }
}

/// <summary>Records what the slots ask of the tooltip manager.</summary>
internal sealed class RecordingTooltips : ITooltipManager
{
    /// <summary>
    /// Requests are kept in call order, repeats included. Hide does not remove them, and Observe
    /// gives a single null and completes, so a slot using this recorder never sees an open tooltip.
    /// </summary>
    public readonly List<TooltipContext> Shown = new();
    public void Show(TooltipContext context) => Shown.Add(context);
    public void Hide(TooltipContext context) { }
    public Observable<ITooltipViewModel?> Observe(TooltipContext context) => Observable.Return<ITooltipViewModel?>(null);
}
