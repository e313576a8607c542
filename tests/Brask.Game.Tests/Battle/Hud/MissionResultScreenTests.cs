/*
 * Drives the mission result screen in a stepped battle world, from its opening through the level
 * bar to the tap hint, and then either to closing or to the rewards panel. Most tests prepare
 * reference records, build them, show the screen with a payload plus old and new level progress,
 * then step frames and tap by calling the screen's handlers. Changes to the records and to the
 * localization have to come before the screen is shown, because both are handed over at that
 * point. Helpers wait for a condition, recover the bar's segments from its fill per frame, and
 * measure rectangles. Other tests look at failures, at the layout, at the embedded reference and
 * texts, and at very long frames.
 */
using Brask.Game.App;
using Brask.Game.App.Root;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Battle.Loop;
using Brask.Game.Services.Localization;
using Brask.Reference;
using Brask.Rules.Match;
using Platform.Engine;
using Platform.Engine.UI;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Game.Tests.Battle.Hud;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. That matters here because
/// lookups such as SceneObject.FindAll take no world, and one test expects to find a single screen.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MissionResultScreenTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private readonly BattleRecords _records = new();
    private readonly CurrencyRef _xp = BattleRecords.R<CurrencyRef>("xp");
    private readonly CurrencyRef _coins;
    /// <summary>
    /// Stays null unless a test assigns it before calling Show.
    /// </summary>
    private ILocalization? _localization;

    public MissionResultScreenTests()
    {
        // With the 3 cleared rooms that Show reports, this gives 3*10/2 = 15. Tests of the
        // expression overwrite it before they build the reference.
        _records.Region.playersBeatenExpression = "stage*10/2";
        _records.Records.OfType<GameConfigRef>().Single().currencyXp = _xp;
        _xp.locName = "LID_XP";
        _xp.icon = "icon_xp";
        // The coin currency already exists among the battle records, so it is looked up and only
        // given a name and icon, whereas the experience currency is new and has to be added below.
        _coins = _records.Records.OfType<CurrencyRef>().Single(c => c.id.id == "sc");
        _coins.locName = "LID_COINS";
        _coins.icon = "icon_coins";
        // The drop's id differs from the id of the currency it pays out, which lets a test tell
        // which of the two names the card.
        var drop = BattleRecords.R<CurrencyDropItemRef>("drop_sc");
        drop.currency = _coins;
        // The record called "strange" is of a kind the screen has no card for; it does no harm
        // until a payload lists it as a reward.
        _records.Records.AddRange(new EntityRef[] { _xp, drop, BattleRecords.R<Portable.Reference.Gameplay.AbilityTagRef>("strange") });
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the reference from the records as they are now, so later changes to them do not
    /// belong to this call's setup. Passing the same reward id twice throws in ToDictionary.
    /// </summary>
    private MissionResultScreen Show(long xp, int oldLevel, float oldFraction, int newLevel, float newFraction, bool win = false,
        params (string id, long amount)[] rewards)
    {
        var reference = _records.Build();
        var config = new GameConfig(reference, new ResourceAssetProvider());
        var payload = new GameResultForPlayerPayload
        {
            isWin = win,
            roomsClearedCount = 3,
            xpReceived = xp,
            rewardsReceived = rewards.ToDictionary(r => new EntityRefId(r.id), r => r.amount),
        };
        // The 1 after the flag is the region's order number; the old level and fraction follow,
        // then the new ones.
        var data = new MissionResultData(payload, false, 1, oldLevel, oldFraction, newLevel, newFraction);
        var screen = MissionResultScreen.Show(reference, null, data, config, _localization, null);
        _world.Step();
        return screen;
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. The
    /// condition is evaluated once more in the assertion, hence it must still hold then and may run
    /// more often than frames pass.
    /// </summary>
    private void StepUntil(Func<bool> done, int frames = 400)
    {
        for (var i = 0; i < frames && !done(); i++) _world.Step();
        Assert.True(done());
    }

    // The tap hint: the full-screen tap takes input once the bar is done.
    private static bool TapHint(MissionResultScreen screen) => screen._tap!.SceneObject.ActiveSelf && !screen._animatingMetaProgress;

    // The bar's segments as the frames show them while the routine runs: the fill starts each one at its start value
    // and falls back when the next one starts. Rounded to a thousandth.
    private List<(float from, float to)> BarSegments(MissionResultScreen screen, int frames = 400)
    {
        // Frames before the routine starts are skipped, and the first idle frame after it ends the
        // loop. Fills of 0.25, 0.6, 1, 0, 0.5 give the segments (0.25, 1) and (0, 0.5).
        var segments = new List<(float from, float to)>();
        for (var i = 0; i < frames; i++)
        {
            if (screen._animatingMetaProgress)
            {
                var fill = MathF.Round(screen._metaBarImage!.FillAmount, 3);
                // Only a drop in the fill opens a new segment; an equal or higher fill moves the
                // end of the current one. A segment that starts and ends at 0 would therefore stay
                // unseen once the next frame is idle.
                if (segments.Count == 0 || fill < segments[^1].to) segments.Add((fill, fill));
                else segments[^1] = (segments[^1].from, fill);
            }
            else if (segments.Count > 0) break;
            _world.Step();
        }
        // Rejects a routine still running when the frames are used up. A routine that never ran
        // passes here with an empty list, which the callers' comparisons then refuse.
        Assert.False(screen._animatingMetaProgress);
        return segments;
    }

    [Fact]
    public void Without_rewards_the_first_tap_after_the_bar_closes_the_screen()
    {
        // No experience and no rewards means no card at all, so there is no rewards panel to go
        // through before closing.
        var screen = Show(0, 1, 0.2f, 1, 0.2f);
        Assert.Empty(screen._rewardsContainer!.Children);
        Assert.Equal("3", screen._stageValue!.Text);
        // The routine runs even when nothing was gained, and shows as one segment of zero length.
        Assert.Equal(new[] { (0.2f, 0.2f) }, BarSegments(screen));
        StepUntil(() => TapHint(screen));
        screen.OnTap();
        Assert.True(screen.Closed);
    }

    /// <summary>
    /// At 3 cleared rooms the first gives 15, and 3*2.0 gives 6, accepted although a factor has a
    /// decimal point. The last gives 1.5, which cannot be returned as a whole number.
    /// </summary>
    [Theory]
    [InlineData("stage*10/2", 15)]
    [InlineData("stage*2.0", 6)]
    [InlineData("stage/2", null)]
    public void The_players_beaten_expression_takes_the_stage_and_any_whole_result(string expression, int? beaten)
    {
        _records.Region.playersBeatenExpression = expression;
        var reference = _records.Build();
        var data = new MissionResultData(new GameResultForPlayerPayload { roomsClearedCount = 3 }, false, 1, 1, 0f, 1, 0f);
        if (beaten is { } n) Assert.Equal(n, MissionResultScreen.PlayersBeaten(reference, data));
        // A value that is no integer fails with the platform's cast error alone.
        else Assert.Equal(new InvalidCastException().Message, Assert.Throws<InvalidCastException>(() => MissionResultScreen.PlayersBeaten(reference, data)).Message);
    }

    [Fact]
    public void Experience_comes_first_and_each_reward_gets_a_card()
    {
        // The texts hold "Experience" and "Coins" so that the card names expected below can be
        // seen not to come from them.
        _localization = new Brask.Game.Tests.Ui.Meta.Widgets.SwappableTexts(new Dictionary<string, string> { ["LID_XP"] = "Experience", ["LID_COINS"] = "Coins" });
        // The coins have an amount of 0 and get no card: three entries, experience included, lead
        // to two cards.
        var screen = Show(40, 1, 0f, 1, 0.5f, win: true, ("drop_sc", 12), ("sc", 0));
        var cards = screen._rewardsContainer!.Children.Select(c => c.SceneObject.GetComponent<MissionResultRewardItem>()!).ToList();
        // A currency card, a currency drop's too, is named by the reward entry's id in upper case.
        Assert.Equal(new[] { "XP", "DROP_SC" }, cards.Select(c => c._name!.Text));
        Assert.Equal(new[] { "40", "12" }, cards.Select(c => c._value!.Text));
        StepUntil(() => TapHint(screen));
        screen.OnTap();
        // With rewards to show, the tap after the bar moves on to the rewards panel, and only
        // taking the rewards closes the screen.
        Assert.False(screen.Closed);
        // The screen's animator opens the rewards panel.
        var panel = screen.Transform.Find("Rewards Panel")!.SceneObject;
        StepUntil(() => panel.ActiveSelf);
        screen.OnTakeRewards();
        Assert.True(screen.Closed);
    }

    [Theory]
    // A reward that is no currency, currency drop or equipment drop.
    [InlineData("stage*10/2", "strange", typeof(InvalidOperationException), "Item Portable.Reference.Gameplay.AbilityTagRef is not supported")]
    // A players-beaten expression that gives no whole number at the run's stage.
    [InlineData("stage/2", null, typeof(InvalidCastException), "Specified cast is not valid.")]
    public void A_reward_or_a_players_beaten_expression_the_screen_cannot_show_fails_the_awaited_screen(string expression, string? reward, Type error, string message)
    {
        _records.Region.playersBeatenExpression = expression;
        var reference = _records.Build();
        // A supported drop is in both cases, so the failure must come from the added reward or
        // from the expression, whichever the case makes bad.
        var rewards = new Dictionary<EntityRefId, long> { [new EntityRefId("drop_sc")] = 12 };
        if (reward is not null) rewards[new EntityRefId(reward)] = 1;
        var payload = new GameResultForPlayerPayload { roomsClearedCount = 3, rewardsReceived = rewards };
        var data = new MissionResultData(payload, false, 1, 1, 0f, 1, 0.5f);
        var shown = MissionResultScreen.ShowAsync(reference, null, data, new GameConfig(reference, new ResourceAssetProvider()), _localization, null);
        // No frame is stepped before this check: the failure has to be in the task as soon as the
        // call returns.
        Assert.True(shown.IsFaulted);
        // A task wraps its failure in an AggregateException, so type and message are read from the
        // inner exception.
        Assert.Equal((error, message), (shown.Exception!.InnerException!.GetType(), shown.Exception.InnerException.Message));
    }

    [Fact]
    public void The_reward_cards_sit_between_the_level_bar_and_the_take_rewards_button_with_their_texts_inside()
    {
        // Experience, the drop and the coins have amounts above zero, which makes the three cards
        // counted below.
        var screen = Show(40, 1, 0f, 1, 0.5f, win: true, ("drop_sc", 12), ("sc", 91));
        StepUntil(() => TapHint(screen));
        screen.OnTap();
        _world.Step();
        var cards = screen._rewardsContainer!.Children.Select(c => c.SceneObject.GetComponent<RectTransform>()!).ToList();
        Assert.Equal(3, cards.Count);
        var take = Box(screen._takeRewards!.SceneObject.GetComponent<RectTransform>()!);
        // Every line of the screen above the row stays uncovered: the region, the players beaten, the level and its bar.
        var above = new Component[] { screen._caption!, screen._stage!, screen._stageValue!, screen._newBest!, screen._region!, screen._playersBeaten!,
            screen._metaLevelCaption!, screen._metaLevel!, screen._metaBarImage! };
        // Y grows upwards, so the smallest bottom edge among these lines is the limit that a
        // card's top must stay under.
        var lowest = above.Min(c => Box(c.SceneObject.GetComponent<RectTransform>()!).Bottom);
        // Lets the first card pass; each later one must start at or after the right edge of the
        // card before it, so the container's children have to be ordered from left to right.
        var previousRight = float.NegativeInfinity;
        foreach (var card in cards)
        {
            var box = Box(card);
            Assert.True(box.Top < lowest, $"{card.SceneObject.Name} reaches {box.Top}, the lines above end at {lowest}");
            Assert.True(box.Bottom > take.Top, $"{card.SceneObject.Name} goes down to {box.Bottom}, the button starts at {take.Top}");
            Assert.True(box.Left >= previousRight, "the cards lie side by side");
            previousRight = box.Right;
            var item = card.SceneObject.GetComponent<MissionResultRewardItem>()!;
            foreach (var part in new Component[] { item._icon!, item._name!, item._value! })
            {
                var inner = Box(part.SceneObject.GetComponent<RectTransform>()!);
                // Half a unit of tolerance on each side absorbs rounding in the layout.
                Assert.True(inner.Left >= box.Left - 0.5f && inner.Right <= box.Right + 0.5f && inner.Bottom >= box.Bottom - 0.5f && inner.Top <= box.Top + 0.5f,
                    $"{part.SceneObject.Name} of {item._name!.Text} at {inner} lies outside its card at {box}");
            }
        }
    }

    /// <summary>
    /// Takes corner 0 as bottom left and corner 2 as top right, which describes the whole rectangle
    /// only while it is not rotated.
    /// </summary>
    private static (float Left, float Bottom, float Right, float Top) Box(RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>
    /// Going from level 1 to 3 fills 0.25 to 1, then 0 to 1, then 0 to the new fraction. With a new
    /// fraction of 0 the third part has no length and is not seen, so two segments remain.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3)]
    [InlineData(0f, 2)]
    public void Two_levels_gained_fill_the_bar_in_segments_and_end_at_the_new_level(float newFraction, int segments)
    {
        var screen = Show(10, 1, 0.25f, 3, newFraction);
        var expected = new List<(float, float)> { (0.25f, 1f), (0f, 1f), (0f, newFraction) }.Take(segments);
        Assert.Equal(expected, BarSegments(screen));
        Assert.Equal("3", screen._metaLevel!.Text);
        // Matters most for the fraction 0: the last segment seen ended at 1, yet the bar has to
        // rest at 0.
        Assert.Equal(newFraction, screen._metaBarImage!.FillAmount, 3);
    }

    [Fact]
    public void A_tap_during_the_bar_jumps_to_the_end_and_a_second_tap_is_needed()
    {
        // Three levels to gain keep the bar busy long enough for the tap to land while it is still
        // filling.
        var screen = Show(0, 1, 0.1f, 4, 0.3f);
        StepUntil(() => screen._animatingMetaProgress);
        screen.OnTap();
        Assert.False(screen.Closed);
        // The first tap does not have to end the routine at once, so the final level and fill are
        // read only after the flag has dropped.
        StepUntil(() => !screen._animatingMetaProgress);
        Assert.Equal("4", screen._metaLevel!.Text);
        Assert.Equal(0.3f, screen._metaBarImage!.FillAmount, 3);
        StepUntil(() => screen._tap!.SceneObject.ActiveSelf);
        screen.OnTap();
        Assert.True(screen.Closed);
    }

    [Fact]
    public void The_shipped_regions_and_texts_fill_every_label_of_the_screen()
    {
        // Reads the embedded reference instead of the records the constructor prepared, so the
        // regions and expressions here are the shipped ones.
        var reference = EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);
        var resources = new Platform.Engine.ResourceRegistry();
        Assert.True(BuiltInTexts.RegisterEmbedded(resources));
        var localization = new Localization(new Locale("en"), new ResourcesLocalizationSource(ResourcesLocalizationSource.DefaultLocaleMapPath, resources));
        // The range runs from 0 to the room count inclusive: a region with 10 rooms is evaluated
        // at 11 stages. A region without rooms has only stage 0 and fails the check that the last
        // value exceeds the first.
        foreach (var region in reference.GetAll<RegionRef>())
        {
            // Every stage a run can end at gives a whole number, more for each room cleared.
            var beaten = Enumerable.Range(0, (region.rooms?.Count ?? 0) + 1)
                .Select(stage => MissionResultScreen.PlayersBeaten(reference, Data(region.orderN, stage)))
                .ToList();
            // Being equal to its sorted copy allows equal neighbours; the next check rules out a
            // value that stays the same from start to end.
            Assert.Equal(beaten.Order(), beaten);
            Assert.True(beaten[^1] > beaten[0], $"{region.id.id}: {string.Join(", ", beaten)}");
        }

        var config = new GameConfig(reference, new ResourceAssetProvider());
        // No frame is stepped afterwards, so the labels must have their texts as soon as the call
        // returns, even those not visible yet.
        var screen = MissionResultScreen.Show(reference, null, Data(1, 3), config, localization, null);
        var labels = new[] { screen._caption, screen._stage, screen._stageValue, screen._newBest, screen._region, screen._playersBeaten,
            screen._metaLevelCaption, screen._metaLevel, screen._tapToContinue, screen._takeRewardsCaption };
        foreach (var label in labels)
        {
            Assert.False(string.IsNullOrWhiteSpace(label!.Text), label.SceneObject.Name);
            // A brace left in a text is a placeholder nobody filled, and the "LID_" prefix is a
            // key shown instead of its text.
            Assert.DoesNotContain("{", label.Text);
            Assert.DoesNotContain("LID_", label.Text);
        }
        Assert.Equal("Region 1", screen._region!.Text);
        Assert.Contains(MissionResultScreen.PlayersBeaten(reference, Data(1, 3)).ToString(System.Globalization.CultureInfo.InvariantCulture), screen._playersBeaten!.Text);

        // The stage is passed as the count of cleared rooms. The rewards are an empty dictionary,
        // so no card is involved.
        static MissionResultData Data(int region, int stage) =>
            new(new GameResultForPlayerPayload { roomsClearedCount = stage, rewardsReceived = new() }, false, region, 1, 0f, 1, 0.5f);
    }

    [Theory]
    // An equipment card names its item through the texts, as they hold it.
    [InlineData("LID_GUN", 0, 1, null)]
    // A name the texts lack fails the screen.
    [InlineData("LID_NONE", 0, 1, typeof(LocalizationEntryNotFoundException))]
    // A fusion level past the item's steps.
    [InlineData("LID_GUN", 3, 1, typeof(IndexOutOfRangeException))]
    // A region order number no region has: the platform's own failure of the lookup.
    [InlineData("LID_GUN", 0, 9, typeof(InvalidOperationException))]
    public void An_equipment_card_and_the_region_show_or_fail_as_their_records_give_them(string nameLid, int fusionLevel, int region, Type? error)
    {
        var item = BattleRecords.R<Portable.Reference.EquipmentItemRef>("item_gun");
        item.itemNameLid = nameLid;
        item.iconPath = "icon_coins";
        item.iconContainerType = EquipmentItemIconContainerTypes.Wide;
        // With a single step, fusion level 0 is the only valid index and level 3 runs past the
        // array. Its colour is what the card's background is compared with below.
        item.fusionSteps = new[] { new Portable.Reference.EquipmentFusionStepRef { rarity = new Portable.Reference.EquipmentRarityGroupRef { color = "#FF0000" } } };
        var drop = BattleRecords.R<EquipmentDropItemRef>("drop_gun");
        drop.item = item;
        drop.fusionLevel = fusionLevel;
        _records.Records.AddRange(new EntityRef[] { item, drop });
        var reference = _records.Build();
        var texts = new Brask.Game.Tests.Ui.Meta.Widgets.SwappableTexts(new Dictionary<string, string> { ["LID_GUN"] = "Gun" });
        var data = new MissionResultData(new GameResultForPlayerPayload { roomsClearedCount = 2, rewardsReceived = new() { [drop.id] = 1 } }, false, region, 1, 0f, 1, 0f);
        // Gives null when the screen comes up, which matches the null error type of the first
        // case.
        var e = Record.Exception(() => MissionResultScreen.Show(reference, null, data, new GameConfig(reference, new ResourceAssetProvider()), texts, null));
        Assert.Equal(error, e?.GetType());
        // The type alone would also fit the failure for an unsupported reward, so the message is
        // compared with that of a First call that finds no match.
        if (error == typeof(InvalidOperationException)) Assert.Equal(Record.Exception(() => Enumerable.Empty<int>().First(_ => true))!.Message, e!.Message);
        if (error is not null) return;
        // The lambda above discards the screen it gets, so it is fetched from the scene, which
        // also proves that only one exists.
        var screen = Assert.Single(SceneObject.FindAll<MissionResultScreen>());
        var card = screen._rewardsContainer!.Children.Select(c => c.SceneObject.GetComponent<MissionResultRewardItem>()!).Single();
        Assert.Equal(("Gun", "1"), (card._name!.Text, card._value!.Text));
        Assert.Equal(new Platform.Engine.Rendering.Color(1, 0, 0, 1), card._background!.Color);
        // The wide container type puts the icon into the wide image; the sprite must be the very
        // instance the resource manager returns.
        Assert.Same(Brask.Ivra.ResourceManager.LoadSprite("icon_coins"), card._iconWide!.Sprite);
    }

    [Fact]
    public void The_screens_animator_plays_the_opening_the_level_animations_the_tap_hint_and_the_rewards_panel()
    {
        // Gaining a level and having a reward make the animator pass through all four states.
        var screen = Show(40, 1, 0.5f, 2, 0.5f, false, ("drop_sc", 3));
        var animator = screen.SceneObject.GetComponent<Platform.Engine.Animation.Animator>()!;
        var states = new List<string>();
        void Note()
        {
            // First throws when the animator is in none of the four states, so an unexpected state
            // fails the test instead of going unnoticed.
            var name = new[] { "Open", "Level", "Tap", "Rewards" }.First(n => animator.GetCurrentAnimatorStateInfo(0).IsName(n));
            // Adds a state only when it differs from the last one, so many frames in "Level" give
            // one entry, while a return to an earlier state would show up as an extra one.
            if (states.Count == 0 || states[^1] != name) states.Add(name);
        }
        for (var i = 0; i < 400 && !TapHint(screen); i++)
        {
            _world.Step();
            Note();
        }
        screen.OnTap();
        // The condition notes the state as a side effect, so each frame up to "Rewards" is
        // sampled.
        StepUntil(() =>
        {
            Note();
            return animator.GetCurrentAnimatorStateInfo(0).IsName("Rewards");
        });
        Note();
        Assert.Equal(new[] { "Open", "Level", "Tap", "Rewards" }, states);
        // Despite its name, ShowRewardsTriggerName holds the hash of the trigger's name. The two
        // flags say that the panel is open and the tap text gone.
        Assert.Equal((Platform.Engine.Animation.Animator.StringToHash("ShowRewards"), true, false),
            (MissionResultScreen.ShowRewardsTriggerName, screen.Transform.Find("Rewards Panel")!.SceneObject.ActiveSelf, screen._tapToContinue!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Frames_a_second_long_still_bring_each_animation_event_of_the_screen()
    {
        var screen = Show(0, 1, 0.2f, 3, 0.2f);
        // One step covers a whole second and can pass over several animation events at once. If
        // one were lost, the flow would stall, the loop would stop after 40 frames and the next
        // check would fail.
        for (var i = 0; i < 40 && !TapHint(screen); i++) _world.World.Step(1, 1.0);
        Assert.Equal((true, false, "3"), (screen._tap!.SceneObject.ActiveSelf, screen._animatingMetaProgress, screen._metaLevel!.Text));
        screen.OnTap();
        Assert.True(screen.Closed);
    }
}
