using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.Json;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Portable.Datapackets;

namespace Brask.Rules.Tests.State;

public class StateJsonTests
{
    private readonly IJSON _json = RulesJson.CreateRoot();

    [Fact]
    public void Equipment_instances_use_bare_numeric_keys_and_read_back_as_ids()
    {
        var state = RuleFixture.NewState(TestData.Standard());
        var text = _json.Encode(state);
        // The key 1 has no quotes, which standard JSON does not allow, so a strict parser would
        // reject this text.
        Assert.Contains("\"equipmentInstances\":{1:{", text);
        var back = _json.Decode<GameState>(text)!;
        Assert.Equal(new long[] { 1, 2 }, back.equipmentInstances.Keys);
    }

    [Fact]
    public void Condition_states_carry_their_type_and_read_back_as_that_type()
    {
        var state = RuleFixture.NewState(TestData.Standard());
        var quests = new OrderedDictionary<EntityRefId, QuestState>
        {
            [new("id_quest")] = new QuestState
            {
                status = QuestStatuses.Started,
                completeCondition = new ConditionStateCounter { count = 4 },
                startCondition = new ConditionStatesList { states = new List<ConditionStateBase> { new ConditionStateEmpty(), new ConditionStateDateTime { millisecondsOfUnixEpoch = 5 } } },
                rewards = new OrderedDictionary<EntityRefId, long>(),
            },
        };
        state.quests.pools[new("id_pool")] = new QuestsPoolState { quests = quests };
        var text = _json.Encode(state);
        Assert.Contains("\"status\":\"Started\"", text);
        Assert.Contains("\"completeCondition\":{\"@type\":\"ConditionStateCounter\",\"count\":4}", text);
        var back = _json.Decode<GameState>(text)!.quests.pools[new("id_pool")].quests[new("id_quest")];
        Assert.Equal(4, Assert.IsType<ConditionStateCounter>(back.completeCondition).count);
        Assert.IsType<ConditionStateDateTime>(Assert.IsType<ConditionStatesList>(back.startCondition).states[1]);
        // Encoding the decoded state again gives the same text, which covers the fields not
        // checked one by one.
        Assert.Equal(text, _json.Encode(_json.Decode<GameState>(text)!));
    }

    [Fact]
    public void Maps_keep_insertion_order_after_removals()
    {
        var state = RuleFixture.NewState(TestData.Standard());
        state.accesses[new("c")] = 1;
        state.accesses[new("a")] = 1;
        state.accesses[new("b")] = 1;
        // Removing an entry before adding another is the case that matters: a plain Dictionary
        // reuses the freed place and would list "d" where "c" was. The expected order is a, b, d.
        state.accesses.Remove(new("c"));
        state.accesses[new("d")] = 1;
        var back = _json.Decode<GameState>(_json.Encode(state))!;
        Assert.Equal(new[] { "a", "b", "d" }, back.accesses.Keys.Select(k => k.id));
    }

    [Fact]
    public void Dates_lose_sub_millisecond_ticks_and_come_back_unspecified()
    {
        // Five ticks are 500 nanoseconds, well under the 10,000 ticks of a millisecond, so the
        // read time equals the instant without them.
        var state = RuleFixture.NewState(TestData.Standard(), TestData.Instant.AddTicks(5));
        var back = _json.Decode<GameState>(_json.Encode(state))!;
        Assert.Equal(TestData.Instant.Ticks, back.creationTime.Ticks);
        // The text keeps no time zone kind. Calling ToUniversalTime on such a date would treat it
        // as local time and shift it, so readers must take it as it is.
        Assert.Equal(DateTimeKind.Unspecified, back.creationTime.Kind);
    }

    [Fact]
    public void An_extra_key_fails_the_read_and_a_missing_key_leaves_the_default()
    {
        var text = _json.Encode(RuleFixture.NewState(TestData.Standard()));
        // The added key is placed right after a known one so that the text stays well formed and
        // the unknown key alone causes the failure.
        Assert.ThrowsAny<Exception>(() => _json.Decode<GameState>(text.Replace("\"uniqueNickname\":null", "\"uniqueNickname\":null,\"surprise\":1")));
        // Each removed piece includes its trailing comma, again to keep the text valid. The
        // version is "1.2.3" in the text, so null shows that it was really absent.
        var missing = _json.Decode<GameState>(text.Replace("\"talentsReminderCounter\":0,", "").Replace("\"version\":\"1.2.3\",", ""))!;
        Assert.Null(missing.version);
        Assert.Equal(0, missing.talentsReminderCounter);
    }

    [Fact]
    public void Command_records_encode_inherited_keys_first()
    {
        // The initialiser sets name before utcTime, yet the text has utcTime first: the order
        // follows the declarations, base class before derived class, and not the assignments.
        Assert.Equal("{\"version\":null,\"utcTime\":12,\"name\":\"x\"}", _json.Encode(new ChangeNicknameParameters { name = "x", utcTime = 12 }));
        Assert.Equal("{\"version\":\"V\"}", _json.Encode(new StopMatchmakingParameters { version = "V" }));
        // A list that was not set is written as empty and not as null.
        Assert.Equal("{\"parameters\":[]}", _json.Encode(new ABTestingResolveParameters()));
        var matchmaking = _json.Encode(new StartMatchmakingParameters());
        Assert.Contains("\"mode\":\"PvP\"", matchmaking);
        // Null values are written out and not dropped, so the key is present even when there is
        // nothing to send.
        Assert.Contains("\"cheats\":null", matchmaking);
    }

    [Fact]
    public void Notification_lists_need_the_type_of_each_element()
    {
        var answer = new CheckIdNotificationsResponsePayload { idNotifications = new List<IServerNotification> { new IapNotification { productId = "p" } } };
        var text = _json.Encode(answer);
        Assert.Equal("{\"idNotifications\":[{\"@type\":\"IapNotification\",\"productId\":\"p\",\"transactionId\":null}]}", text);
        var back = _json.Decode<CheckIdNotificationsResponsePayload>(text)!;
        Assert.Equal("p", Assert.IsType<IapNotification>(Assert.Single(back.idNotifications!)).productId);
        Assert.ThrowsAny<Exception>(() => _json.Decode<CheckIdNotificationsResponsePayload>("{\"idNotifications\":[{\"productId\":\"p\"}]}"));
        // Unknown keys are refused in answers as well as in game states, so a key added on the
        // sending side breaks a reader that lacks it.
        Assert.ThrowsAny<Exception>(() => _json.Decode<StopMatchmakingPayload>("{\"extra\":1}"));
    }
}
