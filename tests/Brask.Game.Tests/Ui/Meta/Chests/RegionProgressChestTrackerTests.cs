/*
 * Runs the region-progress tracker inside the full client model and checks which chests a run's
 * progress makes collectable. Progress writes through the rules, notifies the model and lets
 * frames pass; the tracker does its check in a later frame, so counts are read only after that.
 * Awards go through the recording protocol, whose calls show how often an award was requested.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Tests.Meta.Model;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Game.Tests.Ui.Meta.Chests;

/// <summary>The client's region-progress tracker over the real models: what a run's progress puts into the chests row.</summary>
public sealed class RegionProgressChestTrackerTests : IDisposable
{
    private readonly MetaRig _rig = new();
    private readonly RegionRef _region = MetaRig.Reference.Get<RegionRef>(new EntityRefId("region_1"));

    public void Dispose() => _rig.Dispose();

    private int Collectable(string distributor) =>
        _rig.Meta.chestDistributors.GetCollectableCount(MetaRig.Reference.Get<ChestDistributorRef>(new EntityRefId(distributor)));

    /// <summary>
    /// Takes the furthest room of a run and returns when the tracker's deferred check has had its
    /// frame, so the caller can assert straight away.
    /// </summary>
    private void Progress(int rooms)
    {
        _rig.Rules.metaProgressionRules.RecordRegionProgress(_region, rooms);
        _rig.Meta.NotifyChanged();
        // Several notifications in one frame make one check, in the next frame.
        _rig.Meta.NotifyChanged();
        _rig.Frames.Advance();
        _rig.Frames.Advance();
    }

    [Fact]
    public void A_run_past_room_two_awards_the_first_chest_once_and_the_next_runs_the_later_ones()
    {
        _rig.Frames.Advance();
        Progress(3);
        Assert.Equal(1, Collectable("chest_distributor_wood"));
        Assert.Equal(0, Collectable("chest_distributor_silver"));
        Assert.Equal(3, _rig.Meta.progression.GetRegionAwardedProgress(_region));
        // Progress notifies twice, yet one award call is allowed: the notifications are merged,
        // and a step already awarded is not awarded again.
        Assert.Single(_rig.Protocol.Calls, c => c.StartsWith("AwardDistributorCount", StringComparison.Ordinal));

        // Wood was awarded on the first run and stays at 1, while silver and gold are both earned
        // in this one check.
        Progress(6);
        Assert.Equal(1, Collectable("chest_distributor_wood"));
        Assert.Equal(1, Collectable("chest_distributor_silver"));
        Assert.Equal(1, Collectable("chest_distributor_gold"));
        Assert.Equal(_region.rooms!.Count, _rig.Meta.progression.GetRegionAwardedProgress(_region));
    }

    [Fact]
    public void Two_tracker_records_for_one_region_fail_construction_as_the_map_fails_on_a_repeated_key()
    {
        var first = new RegionProgressChestTrackerRef { id = new EntityRefId("tracker_a"), regionRef = _region, steps = new() };
        var second = new RegionProgressChestTrackerRef { id = new EntityRefId("tracker_b"), regionRef = _region, steps = new() };
        // The expected text comes from a real dictionary given the same repeated key, so the
        // comparison does not depend on how the runtime words its message.
        var mapFailure = Assert.Throws<ArgumentException>(() => new Dictionary<EntityRefId, int> { { _region.id, 0 }, { _region.id, 1 } });

        var failure = Assert.Throws<ArgumentException>(() => new RegionProgressChestTracker(new[] { first, second }, _rig.Meta, _rig.Meta.chestDistributors, _rig.Frames));

        Assert.Equal(mapFailure.Message, failure.Message);
    }
}
