/*
 * Checks how CameraHitController turns the angle of a hit into an additive camera jolt. The
 * helpers build configurations in which an entry moves the camera sideways by its own angle, so
 * the X of a played record tells which entries were blended and how strongly. A test either calls
 * FindClosestHitParams and reads the two sides and the weight, or calls PlayHit and then pulls
 * records with GetCameraAdditiveStateParameters. That last call also advances the playing hits by
 * its argument, so the order and size of the steps decide what each assertion sees.
 */
using System.Numerics;
using Brask.Game.Battle.Views.Cameras;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Views.Cameras;

[Collection(EngineCollection.Name)]
public sealed class CameraHitControllerTests
{
    // Each entry's single variant jolts the camera sideways by its own angle, so the blend shows in the record.
    private static CameraHitParams Entry(float angle, int variants = 1) => new()
    {
        angle = angle,
        variants = Enumerable.Range(0, variants).Select(_ => new CameraHitParams.CameraHit
        {
            CameraPosition = VectorSettings.Const(new Vector3(angle, 0f, 0f)),
            EnvironmentCameraFov = FloatSettings.Const(1f),
        }).ToArray(),
    };

    private static CameraHitController Controller(params float[] angles) =>
        new(new CameraHitConfig { cameraHitParams = angles.Select(a => Entry(a)).ToArray() });

    [Theory]
    [InlineData(45f, 0f, 90f, 0.5f)]
    [InlineData(-45f, 270f, 0f, 0.5f)]
    [InlineData(90f, 90f, 180f, 0f)]
    [InlineData(315f, 270f, 0f, 0.5f)]
    public void A_hit_blends_the_two_entries_around_its_angle(float hit, float left, float right, float weight)
    {
        // The angles are out of order, so neighbours must be found by angle and not by array
        // position. A hit at 45 lies half-way from 0 to 90; -45 is the same direction as 315 and
        // blends across the wrap from 270 to 0; a hit exactly on 90 takes that entry as its left
        // side with weight 0.
        var controller = Controller(270f, 0f, 180f, 90f);
        var info = new CameraHitInfo();
        controller.FindClosestHitParams(hit, info);
        Assert.Equal(left, info.hitL!.CameraPosition!.ConstValue.X);
        Assert.Equal(right, info.hitR!.CameraPosition!.ConstValue.X);
        Assert.Equal(weight, info.lerp, 4);
    }

    [Fact]
    public void A_single_entry_has_no_span_and_plays_alone_with_weight_zero()
    {
        // With one entry there is no angular distance to divide by, so the weight must come out as
        // 0 and the record carries the entry's full 30.
        var controller = Controller(30f);
        var info = new CameraHitInfo();
        controller.FindClosestHitParams(40f, info);
        Assert.Equal(0f, info.lerp);
        controller.PlayHit(40f);
        var record = controller.GetCameraAdditiveStateParameters(0.1f, out _);
        Assert.Equal(30f, record!.cameraPos.X);
    }

    [Fact]
    public void A_hit_plays_until_its_duration_ends_at_normalised_time_one_with_player_and_scope_values_zero()
    {
        // A duration of 0.5 s in steps of 0.125 s gives four records, and the fifth call returns
        // null, which ends the loop.
        var controller = new CameraHitController(new CameraHitConfig { cameraHitParams = [Entry(0f), Entry(90f)], baseDuration = 0.5f });
        controller.PlayHit(0f);
        var times = new List<float>();
        StateParameters? record;
        while ((record = controller.GetCameraAdditiveStateParameters(0.125f, out var t)) is not null)
        {
            times.Add(t);
            Assert.Equal(0f, record.playerFov);
            Assert.Equal(0f, record.scopeFov);
            Assert.Equal(0f, record.scopeOrthoSize);
            Assert.Equal(1f, record.envFov);
            // Bounds the loop, so a hit that never ended would fail here and not hang the run.
            Assert.True(times.Count < 10);
        }
        Assert.Equal(4, times.Count);
        Assert.Equal(1f, times[^1], 4);
    }

    [Fact]
    public void A_second_hit_within_the_cross_fade_span_is_ignored_and_a_later_one_cross_fades_over_it()
    {
        var controller = Controller(0f, 90f, 180f, 270f);
        controller.PlayHit(0f);
        // Only 0.05 s have passed, less than the 0.1 s cross-fade, so the next hit is dropped. The
        // further 0.15 s below bring the first hit to 0.2 s, where a new one is accepted.
        controller.GetCameraAdditiveStateParameters(0.05f, out _);
        controller.PlayHit(90f);
        Assert.Null(controller.Next);

        controller.GetCameraAdditiveStateParameters(0.15f, out _);
        var first = controller.Current;
        controller.PlayHit(90f);
        var second = controller.Next;
        Assert.NotNull(second);

        // Half-way through the 0.1 s cross-fade both hits still play; at its end the second one is current.
        var record = controller.GetCameraAdditiveStateParameters(0.05f, out _);
        Assert.Same(first, controller.Current);
        // The expected X follows the fade weight from before each step: 0 on the first call, then
        // 0.5 of the way from 0 to 90, which is 45, on the call that also completes the fade.
        Assert.Equal(0f, record!.cameraPos.X, 3);
        record = controller.GetCameraAdditiveStateParameters(0.05f, out _);
        Assert.Equal(45f, record!.cameraPos.X, 3);
        Assert.Same(second, controller.Current);
        Assert.Null(controller.Next);
    }

    [Fact]
    public void Running_scales_the_jolt_and_a_zero_multiplier_removes_that_part()
    {
        var controller = Controller(0f, 90f, 180f, 270f);
        // The entries' field of view of 1 is doubled to 2, while the blended sideways move, 45
        // without scaling, is multiplied by 0 and vanishes.
        controller.UpdateRunningMultipliers(2f, 0f, 1f);
        controller.inRunning = true;
        controller.PlayHit(45f);
        var record = controller.GetCameraAdditiveStateParameters(0.1f, out _)!;
        Assert.Equal(2f, record.envFov);
        Assert.Equal(Vector3.Zero, record.cameraPos);
    }

    // An entry without variants fails with an index error only when a hit chooses it, as either side of the blend; a
    // configuration without entries fails on every hit.
    [Theory]
    [InlineData(true, 200f, false)]
    [InlineData(true, 300f, false)]
    [InlineData(true, 100f, true)]
    [InlineData(true, 45f, true)]
    [InlineData(false, 10f, true)]
    public void An_entry_without_variants_fails_only_when_a_hit_chooses_it(bool withEntries, float hit, bool fails)
    {
        // Only the entry at 90 is empty. Hits at 200 and 300 fall between filled neighbours; 100
        // has the empty entry on its left and 45 has it on its right.
        var entries = withEntries ? new[] { Entry(0f), Entry(90f, 0), Entry(180f), Entry(270f) } : Array.Empty<CameraHitParams>();
        var controller = new CameraHitController(new CameraHitConfig { cameraHitParams = entries });
        if (fails)
        {
            Assert.Throws<IndexOutOfRangeException>(() => controller.PlayHit(hit));
            return;
        }
        controller.PlayHit(hit);
        Assert.NotNull(controller.GetCameraAdditiveStateParameters(0.1f, out _));
    }

    [Fact]
    public void Without_a_configuration_hits_are_ignored()
    {
        var controller = new CameraHitController(null);
        controller.PlayHit(0f);
        Assert.Null(controller.GetCameraAdditiveStateParameters(0.1f, out var t));
        Assert.Equal(0f, t);
    }
}
