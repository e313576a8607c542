/*
 * Tests the client's meta model and its sub-models over the game's reference data. Most tests
 * follow one path: prepare state through the rig's rules, call a sub-model, then compare the
 * rules' state, the recorded protocol calls and the count of change events. Which of these moves,
 * and in what order, differs per command and is the main thing being checked. Time and frames
 * advance only when a test moves the rig's clock, timer or frame source. The challenge tests build
 * separate rules and a model of their own, so that they control the server and the tick.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App;
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.Player;
using Portable.Datapackets;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The client meta model over the game's reference data: reads from the rules, the command shapes, the sub-models' edge cases.</summary>
[Collection(ProcessStatics.Name)]
public sealed class MetaModelTests : IDisposable
{
    /// <summary>
    /// Built afresh for each test case by xUnit, so the counts of calls and changes start from this
    /// rig's own setup. Tests that compare changes take the count just before acting.
    /// </summary>
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static RegionRef Region(string id) => MetaRig.Reference.Get<RegionRef>(new EntityRefId(id));

    [Fact]
    public void Changed_replays_one_event_to_a_new_subscriber_and_publishes_one_per_notification()
    {
        var seen = 0;
        using var subscription = _rig.Meta.changed.Subscribe(_ => seen++);
        Assert.Equal(1, seen);
        _rig.Meta.NotifyChanged();
        _rig.Meta.NotifyChanged();
        // One replayed on subscribing plus one for each of the two notifications makes 3;
        // notifications are not merged.
        Assert.Equal(3, seen);
    }

    [Fact]
    public void The_store_is_built_with_the_server_data_receiver_the_model_was_given()
    {
        // Identity is checked, not equality: the store must talk to the very receiver the model
        // was given.
        Assert.Same(MetaRig.ServerData, _rig.StoreServerData);
    }

    /// <summary>
    /// Works on the real count, so a held life does not distort it. From 5, a target of 3 gives -2
    /// and takes two; a difference of 0 touches nothing. The closing assertion stops a test whose
    /// setup did not take effect.
    /// </summary>
    private void SetLives(int count)
    {
        var missing = count - _rig.Meta.lives.realCount;
        if (missing > 0) _rig.Rules.inventory.Give(new EntityRefId("lives"), missing);
        if (missing < 0) _rig.Rules.inventory.Take(new Dictionary<EntityRefId, long> { [new EntityRefId("lives")] = -missing });
        Assert.Equal(count, _rig.Meta.lives.realCount);
    }

    [Fact]
    public void A_new_player_starts_with_full_lives_and_no_restore_timer_and_stays_full()
    {
        var lives = _rig.Meta.lives;
        Assert.Equal(5, lives.limit);
        Assert.Equal(lives.limit, lives.realCount);
        Assert.True(lives.isMaxCountReached);
        Assert.Equal(TimeSpan.Zero, lives.timeUntilFullRestore);
        // A full count does not recover past its limit however long the player is away.
        _rig.Clock.utcTime += TimeSpan.FromHours(3);
        Assert.Equal(lives.limit, lives.realCount);
        // Three hours are 18 restore intervals of 600 seconds, none of which may be banked. The
        // life is taken at the new time and the clock then stands still, so a whole interval
        // remains.
        _rig.Rules.lives.TakeLifeOnMissionStart();
        Assert.Equal(lives.limit - 1, lives.realCount);
        Assert.False(lives.isMaxCountReached);
        Assert.Equal(TimeSpan.FromSeconds(600), lives.timeToRestore);
    }

    [Fact]
    public void A_held_life_counts_in_the_menus_but_not_in_the_rules()
    {
        var lives = _rig.Meta.lives;
        // With a limit of 5 this leaves two lives missing. The hold raises only the displayed
        // count, to 4, while the time to full restore still follows the real 3.
        SetLives(3);
        lives.HoldLives(true);
        Assert.Equal(3, lives.realCount);
        Assert.Equal(4, lives.count);
        Assert.False(lives.isMaxCountReached);
        // Two lives are missing: one interval beyond the next restore.
        Assert.Equal(lives.timeToRestore + TimeSpan.FromSeconds(600), lives.timeUntilFullRestore);
        lives.HoldLives(false);
        Assert.Equal(3, lives.count);
    }

    [Fact]
    public void With_one_life_missing_the_full_restore_is_the_next_restore_and_a_full_count_needs_none()
    {
        var lives = _rig.Meta.lives;
        SetLives(5);
        Assert.Equal(TimeSpan.Zero, lives.timeUntilFullRestore);
        lives.HoldLives(true);
        // A held life on top of a full count must not push the time below zero.
        Assert.Equal(TimeSpan.Zero, lives.timeUntilFullRestore);
        lives.HoldLives(false);
        _rig.Rules.lives.TakeLifeOnMissionStart();
        // The general sum is the next restore plus 600 seconds for each further missing life; with
        // one missing the second part is zero.
        Assert.Equal(lives.timeToRestore, lives.timeUntilFullRestore);
    }

    [Fact]
    public void Lives_purchase_runs_the_rule_then_sends_without_a_change_event()
    {
        var before = _rig.Changes;
        var count = _rig.Meta.lives.realCount;
        // The gems go straight into the rules and raise no change event, so the comparison at the
        // end covers the purchase alone.
        _rig.Rules.inventory.Give(new EntityRefId("currency_gems"), 100);
        _rig.Meta.lives.PurchaseLives(1);
        // Only an increase is required, since how many lives a purchase grants is up to the rules.
        Assert.True(_rig.Meta.lives.realCount > count);
        Assert.Contains("PurchaseLives", _rig.Protocol.Calls);
        Assert.Equal(before, _rig.Changes);
    }

    /// <summary>
    /// Both ends of the range count: levels 3 to 4 read reward indices 1 and 2. A range that runs
    /// backwards, 5 to 4, gives an empty result and no error.
    /// </summary>
    [Theory]
    [InlineData(3, 4, new[] { 1, 2 })]
    [InlineData(5, 4, new int[0])]
    public void Level_rewards_sum_the_rules_rewards_at_level_minus_two(int from, int to, int[] indices)
    {
        var expected = new Dictionary<EntityRefId, long>();
        // Rewards with the same id are added up over the levels instead of replacing each other.
        foreach (var i in indices)
            foreach (var (id, count) in _rig.Rules.metaProgressionRules.GetLevelReward(i))
                expected[id] = expected.GetValueOrDefault(id) + count;
        // Both sides are sorted because the enumeration order of a dictionary is not something to
        // rely on.
        Assert.Equal(expected.OrderBy(p => p.Key.id), _rig.Meta.progression.GetLevelReward(from, to).OrderBy(p => p.Key.id));
        // Keeps the comparison from passing on two empty results when rewards are expected.
        if (indices.Length > 0) Assert.NotEmpty(expected);
    }

    [Fact]
    public void Advancing_the_fanfare_level_to_the_same_level_sends_nothing()
    {
        var level = _rig.Meta.progression.GetLastFanfareLevel();
        Assert.False(_rig.Meta.progression.AdvanceFanfareLevel(level));
        Assert.DoesNotContain("MarkLevelFanfareShown", _rig.Protocol.Calls);
        Assert.True(_rig.Meta.progression.AdvanceFanfareLevel(level + 1));
        Assert.Contains("MarkLevelFanfareShown", _rig.Protocol.Calls);
        // Only an equal level is refused. Going back from level + 1 to level counts as a change
        // and returns true.
        Assert.True(_rig.Meta.progression.AdvanceFanfareLevel(level));
    }

    [Fact]
    public void A_locked_region_cannot_be_selected()
    {
        // Relies on the reference data holding at least one region a new player has not unlocked;
        // First throws otherwise.
        var locked = _rig.Meta.progression.ListRegions().First(r => !_rig.Meta.progression.IsRegionUnlocked(r));
        var selected = _rig.Meta.progression.GetSelectedRegion();
        var before = _rig.Changes;
        _rig.Meta.progression.SetSelectedRegion(locked);
        // The call is ignored without an exception, so an unchanged selection and an unchanged
        // event count are the only signs of the refusal.
        Assert.Same(selected, _rig.Meta.progression.GetSelectedRegion());
        Assert.Equal(before, _rig.Changes);
    }

    [Fact]
    public void A_run_result_without_a_rewards_map_changes_nothing()
    {
        var before = _rig.Changes;
        var matches = _rig.Meta.matchmaking.totalMatchCount;
        // The null rewards map decides: the 50 experience points are dropped with the rest, no
        // match is counted and nothing is sent.
        _rig.Meta.matchmaking.ApplyEndGameResults(new MatchContext { matchId = "m" }, new GameResultForPlayerPayload { rewardsReceived = null, xpReceived = 50 });
        Assert.Equal(before, _rig.Changes);
        Assert.Equal(matches, _rig.Meta.matchmaking.totalMatchCount);
        Assert.Empty(_rig.Protocol.Calls);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("map_test")]
    public void A_run_start_is_counted_by_the_rules_and_sent_to_the_on_device_server_with_or_without_a_map(string? map)
    {
        var before = _rig.Changes;
        var mapRef = map is null ? null : MetaRig.Reference.Get<MapRef>(new EntityRefId(map));
        _rig.Meta.matchmaking.StartGameplay(Region("region_1"), mapRef);
        // The rules key the statistics by region id, so the count is 1 whether or not a map was
        // named.
        Assert.Equal(1, _rig.Rules.analyticsRules.GetRunStats()![Region("region_1").id]);
        Assert.Equal(new[] { "StartGameplay" }, _rig.Protocol.Calls);
        // Starting a run changes the statistics but publishes no change event.
        Assert.Equal(before, _rig.Changes);
    }

    [Fact]
    public void An_abandoned_run_is_applied_and_sent_but_logs_no_items()
    {
        var before = _rig.Changes;
        // Here the rewards map is empty but not null, which is enough for the result to be
        // applied, sent and announced once. Being abandoned only keeps the level's analytics from
        // starting.
        _rig.Meta.matchmaking.ApplyEndGameResults(new MatchContext { matchId = "m" },
            new GameResultForPlayerPayload { abandoned = true, rewardsReceived = new(), playedMission = Region("region_1").id });
        Assert.Equal(before + 1, _rig.Changes);
        Assert.Contains("ApplyEndGameResults", _rig.Protocol.Calls);
        Assert.DoesNotContain("StartLevelAnalytics", _rig.Analytics.Names);
    }

    [Fact]
    public void A_rule_that_throws_sends_no_command_and_publishes_no_event()
    {
        // A pool may have a null quest list, which is treated as empty. The first quest of a new
        // player cannot be claimed, so its rule throws.
        var quest = _rig.Rules.quests.GetPools().SelectMany(p => p.quests ?? new()).First();
        var before = _rig.Changes;
        Assert.ThrowsAny<Exception>(() => _rig.Meta.quests.Claim(quest));
        // The rule runs before the command is sent and the event published, so its exception
        // prevents both.
        Assert.DoesNotContain("QuestsClaim", _rig.Protocol.Calls);
        Assert.Equal(before, _rig.Changes);
    }

    [Fact]
    public void The_exchange_sends_its_command_even_when_its_rule_then_throws()
    {
        // The reverse of the quest claim: the exchange sends first and runs its rule second, so
        // the command is already recorded when the exception arrives.
        var impossible = new Dictionary<EntityRefId, long> { [new EntityRefId("no_such_item")] = 5 };
        Assert.ThrowsAny<Exception>(() => _rig.Meta.inventory.Exchange(impossible));
        Assert.Contains("Exchange", _rig.Protocol.Calls);
    }

    [Fact]
    public async Task A_nickname_the_local_check_refuses_sends_nothing_and_a_refused_one_changes_nothing()
    {
        // The local check comes before the server is asked, so an empty name costs no command.
        Assert.NotEqual(NicknameChangeError.None, await _rig.Meta.player.ChangeNicknameTask(""));
        Assert.DoesNotContain("ChangeNickname", _rig.Protocol.Calls);

        var name = _rig.Meta.player.nickname;
        // The queued reply serves one call. The identical request further down finds none queued
        // and is accepted.
        _rig.Protocol.Queue("ChangeNickname", new ChangePlayerNamePayload { result = NicknameChangeError.ProhibitedWords });
        Assert.Equal(NicknameChangeError.ProhibitedWords, await _rig.Meta.player.ChangeNicknameTask("ValidName7"));
        Assert.Equal(name, _rig.Meta.player.nickname);
        // The server's refusal must leave both the name and the tutorial step untouched.
        Assert.False(_rig.Meta.tutorial.HasChangedNickname());

        Assert.Equal(NicknameChangeError.None, await _rig.Meta.player.ChangeNicknameTask("ValidName7"));
        Assert.Equal("ValidName7", _rig.Meta.player.nickname);
        Assert.True(_rig.Meta.tutorial.HasChangedNickname());
        var steps = _rig.Protocol.Calls.Count(c => c == "FinishMetaTutorialStep");
        // The accepted change has already finished the step, so reporting it again must not send
        // it a second time.
        _rig.Meta.tutorial.OnNicknameChanged();
        Assert.Equal(steps, _rig.Protocol.Calls.Count(c => c == "FinishMetaTutorialStep"));
    }

    [Fact]
    public void Player_ids_compare_exactly()
    {
        Assert.True(_rig.Meta.players.IsSelf("player-1"));
        // The comparison is case-sensitive: an id that differs only in case belongs to another
        // player.
        Assert.False(_rig.Meta.players.IsSelf("PLAYER-1"));
    }

    [Fact]
    public void A_missing_stat_record_names_the_stat_itself()
    {
        Assert.Equal("LID_STAT_HP", _rig.Meta.equipment.getStatName("HN").id);
        // An unknown stat falls back to its own id, so the caller gets a usable name instead of
        // null or an exception.
        Assert.Equal("no_such_stat", _rig.Meta.equipment.getStatName("no_such_stat").id);
        Assert.Empty(_rig.Meta.equipment.DownfusionRefund(1));
    }

    [Fact]
    public void The_upgrade_price_of_a_missing_instance_is_the_shared_empty_price()
    {
        // Same, not Equal: the caller receives the shared object itself, so code that uses a price
        // must not write into it.
        Assert.Same(Brask.Rules.Inventory.InventoryUtils.blankItemsGroup, _rig.Meta.equipment.GetUpgradePrice(987654));
    }

    [Fact]
    public void Max_up_level_of_an_instance_that_cannot_level_sends_the_command_with_zero()
    {
        // No instance has this id, so no level is gained, and the command goes out all the same.
        Assert.Equal(0, _rig.Meta.equipment.MaxUpLevel(987654));
        Assert.Contains("UpLevelMulty", _rig.Protocol.Calls);
    }

    [Fact]
    public void With_no_current_challenge_every_milestone_reads_zero_and_all_count_as_claimed()
    {
        if (_rig.Meta.challenges.GetCurrentChallengeRef() is not null) return;
        Assert.Equal(0, _rig.Meta.challenges.GetMilestoneProgress(0));
        Assert.False(_rig.Meta.challenges.hasUnclaimedMilestones);
        Assert.True(_rig.Meta.challenges.AllMilestonesClaimed());
    }

    /// <summary>A server with the meta commands that is not the on-device one.</summary>
    public interface IOnlineServer : Brask.Demk.Meta.Protocol.IServerProtocol, Brask.Demk.Meta.Protocol.IMetaProtocol;

    /// <summary>
    /// The first case uses a proxy that implements the meta commands itself. The other two use an
    /// online protocol rig, whose constructor flag says whether on-device commands are available.
    /// </summary>
    public enum ChallengeServer { MetaCommands, OnlineWithOnDeviceCommands, OnlineWithoutOnDeviceCommands }

    [Theory]
    [InlineData(ChallengeServer.MetaCommands, true)]
    [InlineData(ChallengeServer.OnlineWithOnDeviceCommands, true)]
    [InlineData(ChallengeServer.OnlineWithoutOnDeviceCommands, false)]
    public void A_fresh_players_first_challenge_starts_and_is_sent_unless_the_server_cannot_take_the_command(ChallengeServer server, bool starts)
    {
        // A separate state and rules, so nothing the rig's own model has done to its challenges
        // counts here.
        var state = Brask.Rules.State.GameStateInitializer.CreateInitial(new Brask.Rules.State.GameState(), MetaRig.Reference, _rig.Clock, new Brask.Rules.Time.TimeOperations(), "1.0.0");
        var rules = new Brask.Rules.RuleSet.PlayRules(state, MetaRig.Reference, _rig.Clock, _rig.Analytics, new Brask.Rules.Time.TimeOperations());
        // Establishes that a challenge could start, so that its absence later is due to the server
        // and not to the rules.
        Assert.True(rules.challenge.CanUpdateChallenge());
        var sent = 0;
        Brask.Demk.Meta.Protocol.IServerProtocol protocol;
        Brask.Game.Tests.Meta.Transport.QuolmServerProtocolTests.Rig? online = null;
        if (server == ChallengeServer.MetaCommands)
            protocol = Brask.Game.Tests.Ui.Meta.Fake<IOnlineServer>.Create(("UpdateChallenge", _ => { sent++; return Task.CompletedTask; }));
        else
            protocol = (online = new Brask.Game.Tests.Meta.Transport.QuolmServerProtocolTests.Rig(server == ChallengeServer.OnlineWithOnDeviceCommands)).Protocol;

        using var challenges = new ChallengesModel(rules, protocol, _rig.Meta, _rig.Prefs, _rig.Meta, () => Observable.Interval(TimeSpan.FromSeconds(1), _rig.Time).Select(_ => 0L));
        // Three ticks of the one-second interval pass. Exactly one command is expected, so the
        // later ticks must not send it again.
        _rig.Time.Advance(TimeSpan.FromSeconds(3));

        // The proxy counts its calls directly; for the online rig the count is read from the
        // messages it sent.
        if (online is not null) sent = online.Messenger.Sent.Count(m => m.command == "UpdateChallenge");
        // Local state and server move together: if the command cannot be sent, the challenge is
        // not started locally either.
        Assert.Equal(starts, challenges.GetCurrentChallengeRef() is not null);
        Assert.Equal(starts ? 1 : 0, sent);
    }

    [Fact]
    public void Claiming_is_asked_only_with_a_current_challenge_whose_milestones_it_reads()
    {
        var state = Brask.Rules.State.GameStateInitializer.CreateInitial(new Brask.Rules.State.GameState(), MetaRig.Reference, _rig.Clock, new Brask.Rules.Time.TimeOperations(), "1.0.0");
        var rules = new Brask.Rules.RuleSet.PlayRules(state, MetaRig.Reference, _rig.Clock, _rig.Analytics, new Brask.Rules.Time.TimeOperations());
        // False means no on-device commands, which keeps the challenge from starting and gives the
        // test a model without a current one.
        var online = new Brask.Game.Tests.Meta.Transport.QuolmServerProtocolTests.Rig(false);
        using var challenges = new ChallengesModel(rules, online.Protocol, _rig.Meta, _rig.Prefs, _rig.Meta, () => Observable.Interval(TimeSpan.FromSeconds(1), _rig.Time).Select(_ => 0L));
        Assert.Null(challenges.GetCurrentChallengeRef());
        // CanClaimMilestone reads the current challenge without checking for it, so callers must
        // make sure that one exists.
        Assert.Throws<NullReferenceException>(() => challenges.CanClaimMilestone(0));
    }

    [Fact]
    public void The_next_challenge_starts_on_the_interfaces_shared_second_tick()
    {
        var shared = new Brask.Game.Tests.App.Fakes.ManualTimeProvider();
        // The default time provider is static and applies to the whole process, so it is saved
        // here and put back in the finally block even if an assertion fails.
        var previous = ObservableSystem.DefaultTimeProvider;
        ObservableSystem.DefaultTimeProvider = shared;
        try
        {
            // The shared tick runs from an earlier subscriber: it falls half a second after the model is built.
            using var earlier = Brask.Game.Ui.Widgets.TimerUtility.EverySecond().Subscribe(_ => { });
            // The shared tick started at 0 and falls at 1000 ms, while the model is built at 500.
            // The 499 ms below reach 999 and the last one reaches 1000; a timer of the model's own
            // would not fire until 1500.
            shared.Advance(TimeSpan.FromMilliseconds(500));
            var state = Brask.Rules.State.GameStateInitializer.CreateInitial(new Brask.Rules.State.GameState(), MetaRig.Reference, _rig.Clock, new Brask.Rules.Time.TimeOperations(), "1.0.0");
            var rules = new Brask.Rules.RuleSet.PlayRules(state, MetaRig.Reference, _rig.Clock, _rig.Analytics, new Brask.Rules.Time.TimeOperations());
            var sent = 0;
            var protocol = Brask.Game.Tests.Ui.Meta.Fake<IOnlineServer>.Create(("UpdateChallenge", _ => { sent++; return Task.CompletedTask; }));
            // No tick source is passed, so the model uses the shared one.
            using var challenges = new ChallengesModel(rules, protocol, _rig.Meta, _rig.Prefs, _rig.Meta);
            // The first challenge starts during construction, before any tick.
            Assert.Equal(1, sent);
            var chain = MetaRig.Reference.GetAll<Portable.Reference.Challenge.ChallengeChainRef>().Single();
            // Moves the rules' clock one second past the active and delay periods. That makes the
            // next challenge due, but nothing starts it until the tick arrives.
            _rig.Clock.utcTime += chain.challengeActivePeriod + chain.challengeDelayPeriod + TimeSpan.FromSeconds(1);
            shared.Advance(TimeSpan.FromMilliseconds(499));
            Assert.Equal(1, sent);
            shared.Advance(TimeSpan.FromMilliseconds(1));
            Assert.Equal(2, sent);
        }
        finally
        {
            ObservableSystem.DefaultTimeProvider = previous;
        }
    }

    [Fact]
    public void Challenge_info_shows_by_itself_until_it_was_shown_for_that_hash()
    {
        Assert.True(_rig.Meta.challenges.CanAutoShowChallengeInfo("h1"));
        _rig.Meta.challenges.SetChallengeInfoWasShown("h1");
        Assert.False(_rig.Meta.challenges.CanAutoShowChallengeInfo("h1"));
        // The mark is stored per hash, so a challenge with another hash shows its info again.
        Assert.True(_rig.Meta.challenges.CanAutoShowChallengeInfo("h2"));
    }

    [Fact]
    public void Quests_update_rebuilds_the_caches_and_notifies_even_when_nothing_changed()
    {
        var before = _rig.Changes;
        _rig.Meta.quests.Update();
        // Exactly one event, though nothing changed: listeners can count on hearing about every
        // update.
        Assert.Equal(before + 1, _rig.Changes);
        foreach (var pool in _rig.Meta.quests.GetPools())
            foreach (var quest in _rig.Meta.quests.GetVisibleQuests(pool))
                Assert.NotNull(_rig.Meta.quests.GetState(quest));
        // A null pool gives an empty list, so callers need no check of their own.
        Assert.Empty(_rig.Meta.quests.GetVisibleQuests(null));
    }

    [Fact]
    public void Autoclaim_with_nothing_to_claim_still_updates_and_sends()
    {
        Assert.Empty(_rig.Meta.quests.AutoclaimAllAndUpdate());
        // The empty result does not suppress the command, because the update that comes with
        // claiming still has to reach the server.
        Assert.Contains("QuestsAutoclaimAllAndUpdate", _rig.Protocol.Calls);
    }

    [Fact]
    public void Autoclaim_sends_only_its_own_command_when_its_update_changes_quests()
    {
        // Level 3 and up: the quests unlock in this update, so it changes the state.
        using var rig = new MetaRig(prepare: state => state.metaProgression.currentXP = 1_000_000);
        rig.Meta.quests.AutoclaimAllAndUpdate();
        // Shows that the update really changed the quests; otherwise the check on the commands
        // would prove nothing.
        Assert.True(rig.State.quests.featureUnlocked);
        Assert.Contains(rig.Meta.quests.GetPools(), pool => rig.Meta.quests.GetVisibleQuests(pool).Count > 0);
        // The server's command claims and then updates as the client did; a separate update before it would
        // claim there what the client never claimed.
        Assert.Equal(new[] { "QuestsAutoclaimAllAndUpdate" }, rig.Protocol.Calls.Where(c => c.StartsWith("Quests")));
    }

    [Fact]
    public void The_region_tracker_awards_the_passed_step_once_and_marks_the_progress()
    {
        var region = Region("region_1");
        // Progress is recorded in the rules only, so nothing is awarded until the tracker gets its
        // notifications and frames.
        _rig.Rules.metaProgressionRules.RecordRegionProgress(region, 3);
        _rig.Frames.Advance();
        // Two notifications within one frame must not lead to two awards; the frames after them
        // give a repeated award the chance to appear.
        _rig.Meta.NotifyChanged();
        _rig.Meta.NotifyChanged();
        _rig.Frames.Advance();
        _rig.Frames.Advance();
        Assert.Equal(1, _rig.Protocol.Calls.Count(c => c == "AwardDistributorCount"));
        // The awarded progress now equals the recorded 3, which is how the tracker knows that
        // there is nothing left to award.
        Assert.Equal(3, _rig.Meta.progression.GetRegionAwardedProgress(region));
        var wood = MetaRig.Reference.Get<ChestDistributorRef>(new EntityRefId("chest_distributor_wood"));
        var silver = MetaRig.Reference.Get<ChestDistributorRef>(new EntityRefId("chest_distributor_silver"));
        Assert.Equal(1, _rig.Meta.chestDistributors.GetCollectableCount(wood));
        Assert.Equal(0, _rig.Meta.chestDistributors.GetCollectableCount(silver));
    }

    [Fact]
    public void The_video_doubling_is_available_only_while_last_run_rewards_exist()
    {
        var status = _rig.Meta.cva.GetDoubleLastMatchRewardsCvaStatus();
        Assert.NotEqual(CvaStatus.Unavailable, status);
        // With Unavailable ruled out, the rules' answer alone decides between available and the
        // daily limit.
        Assert.Equal(_rig.Rules.cva.CanDoubleLastMatchRewards() ? CvaStatus.Available : CvaStatus.DailyLimitReached, status);
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(10, 40.0)]
    [InlineData(-10, -40.0)]
    public void The_full_recovery_spans_every_missing_interval_for_any_interval_but_zero(int interval, double seconds)
    {
        // The probe has a limit of 4 and gains 1 per interval, so from zero it needs four
        // intervals: 4 * 10 = 40 seconds. A negative interval is multiplied in the same way and
        // gives -40, and zero gives zero.
        var currency = new CurrencyRef { id = new EntityRefId("currency_recovery_probe"), interval = interval, countPerInterval = 1, limit = 4 };
        var model = new CurrencyMetaModel(_rig.Rules);
        // A currency the inventory has never seen reads as 0, which the four missing intervals
        // depend on.
        Assert.Equal(0, model.GetQuantity(currency));
        Assert.Equal(TimeSpan.FromSeconds(seconds), model.GetTimeUntilFullRecover(currency));
    }

    [Fact]
    public void A_region_counter_without_its_region_fails_the_activity_check()
    {
        var model = new DropCountersMetaModel(_rig.Rules.dropCounterRules, _rig.Rules.metaProgressionRules);
        // A plain counter never looks at the region, so null is accepted. The region-specific one
        // reads it, so callers must supply a region for that type.
        Assert.True(model.IsCounterActive(new DropCounterRef(), null, 0));
        Assert.Throws<NullReferenceException>(() => model.IsCounterActive(new Portable.Reference.Gameplay.DropCounters.RegionSpecificDropCounterRef(), null, 0));
    }
}
