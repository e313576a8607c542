/*
 * Checks the play time and run counts that the analytics rules keep in the player state. Rules are
 * built for one moment, so a test lets time pass by building new rules over the same state.
 */
using Brask.Rules.Tests.Support;
using Portable.Reference;

namespace Brask.Rules.Tests.Player;

public class AnalyticsRulesTests
{
    /// <summary>
    /// The 90.5 seconds are stored as 90. The first call moves lastSessionStartTime up to the
    /// request time, which leaves the second call nothing to add.
    /// </summary>
    [Fact]
    public void Request_time_advances_the_play_time_once()
    {
        var reference = TestData.Standard();
        var state = RuleFixture.NewState(reference);
        var later = TestData.Instant.AddSeconds(90.5);
        var rules = RuleFixture.Over(state, reference, later);
        state.lastRequestTime = later;
        rules.analyticsRules.UpdateTotalTimeInGame();
        rules.analyticsRules.UpdateTotalTimeInGame();
        Assert.Equal(90, state.totalTimeInGame);
        Assert.Equal(later, state.lastSessionStartTime);
    }

    /// <summary>
    /// 10 seconds before the pause and 5 after the resume make 15; the 90 between them are left
    /// out.
    /// </summary>
    [Fact]
    public void Time_between_pause_and_resume_is_not_counted()
    {
        var reference = TestData.Standard();
        var state = RuleFixture.NewState(reference);
        RuleFixture.Over(state, reference, TestData.Instant.AddSeconds(10)).analyticsRules.HandleSuspendResume(true);
        RuleFixture.Over(state, reference, TestData.Instant.AddSeconds(100)).analyticsRules.HandleSuspendResume(false);
        Assert.Equal(15, RuleFixture.Over(state, reference, TestData.Instant.AddSeconds(105)).analyticsRules.GetTotalTimeInGame());
    }

    [Fact]
    public void The_first_run_makes_the_map()
    {
        var reference = TestData.Standard();
        var rules = RuleFixture.Over(RuleFixture.NewState(reference), reference);
        var region = reference.Get<RegionRef>(new("id_region_1"));
        rules.analyticsRules.LogGameRunStart(region);
        rules.analyticsRules.LogGameRunStart(region);
        Assert.Equal(2, rules.analyticsRules.GetRunStats()![region.id]);
    }
}
