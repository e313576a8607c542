/*
 * Checks that certain model calls fail with the same exception type and message as the matching
 * .NET operation. The expected pair comes from running that operation through the same Failure
 * helper, so the comparison does not depend on the runtime's wording. The equipment tests build
 * their model over fakes that answer by member name, which lets them choose the stat records.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Startup;
using Brask.Game.Tests.App;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Portable.Reference;
using static Brask.Game.Tests.Meta.Model.MatchmakerTests;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>Members that are not built, lookups and duplicates fail with the platform's own errors.</summary>
[Collection(ProcessStatics.Name)]
public sealed class PlatformErrorTests
{
    /// <summary>
    /// A call that does not throw yields (void, ""), so it shows up as an unequal pair in the
    /// assertion rather than as an error in the helper.
    /// </summary>
    private static (Type, string) Failure(Action call) => Record.Exception(call) is { } e ? (e.GetType(), e.Message) : (typeof(void), "");

    [Fact]
    public void Unbuilt_members_lookups_and_duplicates_fail_as_the_platform_fails()
    {
        // The same instance keys the expected dictionary lookup, because the platform's message
        // contains the missing key's text.
        var stranger = new QuestRef { id = new EntityRefId("quest_stranger") };
        // Same name with different hosts, so a map keyed by region name meets its key a second
        // time.
        var regions = new[]
        {
            new Portable.Datapackets.StartSessionResponsePayload.Region { name = "eu", pingHost = "a" },
            new Portable.Datapackets.StartSessionResponsePayload.Region { name = "eu", pingHost = "b" },
        };
        var notBuilt = (typeof(NotImplementedException), new NotImplementedException().Message);
        using var rig = new MetaRig();
        var cases = new (string name, Action call, (Type, string) expected)[]
        {
            ("replay", () => MetaRegistrator.ShowReplayNotBuilt("race"), notBuilt),
            ("replay from chat", () => MetaRegistrator.ShowReplayFromChatNotBuilt("race", "p"), notBuilt),
            ("best mission progress", () => new MissionsModel().GetBestProgress(new MapRef()), notBuilt),
            ("mission progress", () => new MissionsModel().MarkAchievedProgress(new MapRef(), 1), notBuilt),
            ("track", () => rig.Meta.matchmaking.CheatCalculateTrackRef(), notBuilt),
            ("quest not updated", () => rig.Meta.quests.GetState(stranger), Failure(() => _ = new Dictionary<QuestRef, Brask.Rules.State.QuestState>()[stranger])),
            ("match region twice", () => new MetaRig(regions).Dispose(), Failure(() => new Dictionary<string, string> { ["eu"] = "a" }.Add("eu", "b"))),
        };
        // The calls run here, while the rig is still alive. Pairing results with case names makes
        // a mismatch say which case broke.
        Assert.Equal(cases.Select(c => (c.name, c.expected)), cases.Select(c => (c.name, Failure(c.call))));
    }

    private static EquipmentMetaModel EquipmentOver(params (string name, string lid)[] stats)
    {
        // The index gives the records distinct ids (stat_0, stat_1), so only the stat name can
        // collide.
        var records = stats.Select((s, i) => new EquipmentStatInfoRef { id = new EntityRefId("stat_" + i), statName = s.name, statDisplayNameLid = s.lid }).ToList();
        var reference = Fake<IReference>.With(new() { ["GetAll"] = _ => records });
        var rules = Fake<IPlayRules>.With(new() { ["get_reference"] = _ => reference });
        // No change is ever signalled, so what these tests observe comes from building and
        // disposing the model.
        var events = Fake<IMetaEvents>.With(new() { ["get_changed"] = _ => R3.Observable.Never<R3.Unit>() });
        return new EquipmentMetaModel(events, Fake<IMetaCallbacks>.With(new()), rules, Fake<Brask.Demk.Meta.Protocol.IMetaProtocol>.With(new()),
            new RecordingAnalytics(), Fake<Brask.Game.App.Prefs.ILocalClientPrefs>.With(new()));
    }

    // One stat named by several records: the shipped data name each stat once per item category, with one text.
    [Fact]
    public void Stat_records_repeating_a_name_with_its_text_are_one_stat_and_two_texts_for_one_name_fail_as_the_maps_add()
    {
        using (EquipmentOver(("HN", "LID_HEALTH"), ("HN", "LID_HEALTH"), ("AN", "LID_ATTACK"))) { }
        // The value type of the expected dictionary does not matter: the duplicate-key message
        // names only the key, HN.
        Assert.Equal(Failure(() => new Dictionary<string, int> { ["HN"] = 1 }.Add("HN", 2)),
            Failure(() => EquipmentOver(("HN", "LID_HEALTH"), ("HN", "LID_OTHER")).Dispose()));
    }
}
