/*
 * Checks the timing, tapping, reward loading and disposal of LevelUpFanfareViewModel without any
 * window, by raising onShow and onHide by hand. Create builds a fanfare with a chosen number of
 * cards and logs each reveal with the time kept by Advance, which moves that time and the manual
 * clock together. The timing tests compare this log and isClosable on both sides of a 10 ms step.
 * The reward tests instead pass their own converter, or run RulesLandingMetaModel over faked
 * rules, to see which levels are asked for and what is released.
 */
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Widgets;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta;

public sealed class LevelUpFanfareViewModelTests
{
    private readonly ManualTimeProvider _clock = new();
    private readonly List<(int Card, double Seconds)> _revealed = new();
    private double _elapsed;

    private static readonly MetaExperienceRef Experience = new() { levelupFanfareAnimationStartDelayMS = 500, levelupFanfareAnimationStepMS = 200 };

    private static IEnumerable<IDisposable> OnePerReward(IDictionary<Brask.Reference.EntityRefId, long> rewards) => rewards.Select(_ => Disposable.Create(() => { }));

    private LevelUpFanfareViewModel Create(int cards)
    {
        // The converter ignores the rewards it is given, so the card count is free of what the
        // fake model returns; zero cards is a valid case.
        var fanfare = new LevelUpFanfareViewModel(new FakeLandingMetaModel(), _ => Enumerable.Range(0, cards).Select(_ => Disposable.Create(() => { })),
            Experience, 5, 3, _clock);
        for (var i = 0; i < fanfare.itemCards.Count; i++)
        {
            // A for loop has a single variable shared by its closures, so without this copy each
            // reveal would be logged under the final value of i, such as 3 for three cards.
            var index = i;
            // The subscription is handed to the fanfare and ends with it. Rounding to two decimals
            // removes the error that builds up from adding 0.01 repeatedly, so times can be
            // compared exactly.
            fanfare.Add(fanfare.itemCards[i].startAnimation.Subscribe(_ => _revealed.Add((index, Math.Round(_elapsed, 2)))));
        }
        return fanfare;
    }

    private void Advance(double seconds)
    {
        // Small steps, so timers that start from a timer's callback are stepped too.
        for (var i = 0; i < (int)Math.Round(seconds * 100); i++)
        {
            // The elapsed time moves before the clock, so a timer that fires during this step is
            // logged with the time at the step's end.
            _elapsed += 0.01;
            _clock.Advance(TimeSpan.FromMilliseconds(10));
        }
    }

    [Fact]
    public void Cards_follow_the_main_animation_one_start_delay_apart_and_then_the_fanfare_closes()
    {
        using var fanfare = Create(3);
        // Create passes 3 as the previous level, yet levelPrevious is 4: it is the level just
        // below the achieved one, not the level the rewards start from.
        Assert.Equal((5, 4), (fanfare.levelAchieved, fanfare.levelPrevious));
        fanfare.onShow.OnNext(Unit.Default);
        Advance(2.93);
        // The main animation ends at 1.44 s and reveals card 0; cards 1 and 2 follow at 500 ms
        // intervals. One more such delay after 2.44 s gives 2.94 s, when the fanfare becomes
        // closable.
        Assert.Equal(new[] { (0, 1.44), (1, 1.94), (2, 2.44) }, _revealed);
        Assert.False(fanfare.isClosable.CurrentValue);
        Advance(0.01);
        Assert.True(fanfare.isClosable.CurrentValue);
        var closed = 0;
        using var s = fanfare.closed.Subscribe(_ => closed++);
        fanfare.backgroundTap.Execute(Unit.Default);
        // The tap does not close at once: closed arrives 0.20 s later, which equals the 200 ms
        // step in Experience.
        Advance(0.19);
        Assert.Equal(0, closed);
        Advance(0.01);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_tap_during_the_main_animation_reveals_every_card_and_the_end_reveals_nothing_more()
    {
        using var fanfare = Create(3);
        var rushed = 0;
        using var s = fanfare.isRushed.Subscribe(_ => rushed++);
        fanfare.onShow.OnNext(Unit.Default);
        Advance(0.5);
        fanfare.backgroundTap.Execute(Unit.Default);
        // The clock has not moved since the tap, so the three reveals happen inside Execute. They
        // stay in card order.
        Assert.Equal(new[] { 0, 1, 2 }, _revealed.Select(r => r.Card));
        Assert.Equal(1, rushed);
        // Closable comes 0.5 s after the tap, at 1.0 s in total, which is earlier than the 1.44 s
        // the animation would have needed. The following two seconds pass that point and must add
        // no fourth reveal.
        Advance(0.5);
        Assert.True(fanfare.isClosable.CurrentValue);
        Advance(2);
        Assert.Equal(3, _revealed.Count);
    }

    [Fact]
    public void Hiding_during_the_main_animation_restarts_its_wait_and_no_cards_close_after_one_delay()
    {
        using var fanfare = Create(0);
        fanfare.onShow.OnNext(Unit.Default);
        Advance(1.0);
        fanfare.onHide.OnNext(Unit.Default);
        fanfare.onShow.OnNext(Unit.Default);
        // The second before the hide does not count. From the new onShow the wait is 1.44 s plus
        // one 0.5 s delay, which makes 1.94 s even with no cards to reveal.
        Advance(1.93);
        Assert.False(fanfare.isClosable.CurrentValue);
        Advance(0.01);
        Assert.True(fanfare.isClosable.CurrentValue);
    }

    [Theory]
    [InlineData(3, 5, 4)]
    [InlineData(4, 5, 4)]
    [InlineData(1, 5, 4)]
    [InlineData(6, 6, 5)]
    public void It_shows_the_converted_rewards_after_the_previous_level_up_to_the_new_one(int prevLevel, int level, int levelPrevious)
    {
        var meta = new FakeLandingMetaModel();
        var converted = new List<IDictionary<Brask.Reference.EntityRefId, long>>();
        var piece = new CountingDisposable();
        var coins = new CountingDisposable();
        ItemsToViewModelCollection items = inventory =>
        {
            converted.Add(inventory);
            // An equipment piece repeats one view model, once per piece.
            return new IDisposable[] { piece, piece, coins };
        };
        var fanfare = new LevelUpFanfareViewModel(meta, items, Experience, level, prevLevel, _clock);

        Assert.Equal((level, levelPrevious), (fanfare.levelAchieved, fanfare.levelPrevious));
        Assert.Equal(new[] { (prevLevel, level) }, meta.levelRewardRequests);
        // The fake model's total grows by 100 a level, so going from 1 to 5 gives 400 and from 6
        // to 6 gives 0. In both cases the converter is called once.
        Assert.Equal(100 * (level - prevLevel), Assert.Single(Assert.Single(converted)).Value);
        Assert.Equal(3, fanfare.itemCards.Count);
        // Two cards hold the same piece, and building them releases nothing. Disposing the fanfare
        // must then release that piece once, not once per card.
        Assert.Equal(0, piece.Count + coins.Count);
        fanfare.Dispose();
        Assert.Equal((1, 1), (piece.Count, coins.Count));
    }

    // Level L's reward is the level record at L - 2, read for every level after the previous one.
    [Theory]
    [InlineData(2, 4, new[] { 1, 2 })]
    [InlineData(3, 4, new[] { 2 })]
    [InlineData(5, 4, new int[0])]
    [InlineData(0, 2, new[] { -1 })]
    [InlineData(1, 2, new[] { 0 })]
    public void The_rewards_shown_are_the_level_records_after_the_previous_level(int previous, int achieved, int[] read)
    {
        var requested = new List<int>();
        var progression = Brask.Game.Tests.Ui.Meta.Fake<Brask.Rules.Progression.IMetaProgressionRules>.Create(("GetLevelReward", a =>
        {
            var index = (int)a[0]!;
            requested.Add(index);
            // Level 1 maps to index -1, so starting from level 0 throws on the first read and
            // level 2 is not reached; the expected list is therefore just -1.
            if (index < 0) throw new ArgumentOutOfRangeException("index");
            return new Dictionary<Brask.Reference.EntityRefId, long> { [new("coins")] = 10 * (index + 1) };
        }));
        var rules = Brask.Game.Tests.Ui.Meta.Fake<Brask.Rules.RuleSet.IPlayRules>.Create(("get_metaProgressionRules", _ => progression));
        var meta = new Brask.Game.Ui.Meta.Landing.RulesLandingMetaModel(rules);
        var e = Record.Exception(() => meta.GetLevelRewards(previous, achieved));
        // The reads are compared before the next line calls GetLevelRewards again, as that second
        // call adds to the same list. For levels 2 to 4 the records 1 and 2 give 20 + 30 = 50
        // coins.
        Assert.Equal(read, requested);
        if (read.Any(i => i < 0)) Assert.IsType<ArgumentOutOfRangeException>(e);
        else Assert.Equal(read.Sum(i => 10L * (i + 1)), Assert.IsAssignableFrom<IReadOnlyDictionary<Brask.Reference.EntityRefId, long>>(meta.GetLevelRewards(previous, achieved)).Values.Sum());
    }

    [Fact]
    public void Without_the_experience_record_it_fails_as_its_delays_are_read_after_the_rewards()
    {
        var meta = new FakeLandingMetaModel();
        Assert.Throws<NullReferenceException>(() => new LevelUpFanfareViewModel(meta, OnePerReward, null, 2, 1, _clock));
        // The request is logged although the constructor throws, which pins the order: rewards are
        // fetched first, the delays are read afterwards.
        Assert.Equal(new[] { (1, 2) }, meta.levelRewardRequests);
    }

    private sealed class CountingDisposable : IDisposable
    {
        public int Count;
        public void Dispose() => Count++;
    }
}
