using Brask.Rules.State;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The shipped quest data under the rules: daily quests start, stay for their day and come back the next.</summary>
public sealed class ShippedQuestsTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1_000_000, true)]
    public void Quests_unlock_at_the_level_their_locked_hint_names_and_need_nothing_else(long xp, bool available)
    {
        using var rig = new MetaRig(prepare: state => state.metaProgression.currentXP = xp);
        Assert.Equal(available, rig.Rules.quests.IsFeatureAvailable());
        var level = rig.Rules.metaProgressionRules.GetPlayerLevel();
        Assert.True(level >= 3 == available, $"level {level}");
        // The locked hint ("Quests unlock at level 3") names the level alone.
        Assert.Equal("LID_QUESTS_LOCKED", MetaRig.Reference.GetAll<QuestsConfigRef>().Single().lidFeatureLockedHint);
    }

    [Fact]
    public void Unlocked_daily_quests_start_stay_through_the_day_and_are_replaced_the_next_day()
    {
        // Past the level and the meta tutorial step that unlock quests.
        using var rig = new MetaRig(prepare: state => state.metaProgression.currentXP = 1_000_000);
        rig.Rules.tutorial.FinishMetaStep(MetaRig.Reference.Get<TutorialMetaStepRef>(new EntityRefId("tutorial_open_meta")));
        var quests = rig.Rules.quests;
        Assert.True(quests.IsFeatureAvailable());
        var daily = MetaRig.Reference.Get<QuestsPoolRef>(new EntityRefId("quest_pool_daily"));

        quests.Update();
        var started = daily.quests!.Where(q => quests.GetQuestState(q).status == QuestStatuses.Started).ToList();
        Assert.NotEmpty(started);

        rig.Clock.utcTime = rig.Clock.utcTime.AddHours(6);
        quests.Update();
        Assert.All(started, q => Assert.Equal(QuestStatuses.Started, quests.GetQuestState(q).status));

        rig.Clock.utcTime = rig.Clock.utcTime.AddDays(1);
        quests.Update();
        Assert.Contains(daily.quests!, q => quests.GetQuestState(q).status == QuestStatuses.Started);
        Assert.Empty(rig.Errors.Calls);
    }
}
