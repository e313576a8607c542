/*
 * Holds the shape of the rule set's interfaces and the text forms of the records that start a
 * game. Property names are read by reflection and compared with fixed lists, and the rule set's
 * properties are then read from a built instance to show that none is null.
 */
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Brask.Rules.Tests.Support;

namespace Brask.Rules.Tests.RuleSet;

public class RuleSetMembersTests
{
    [Fact]
    public void The_rule_set_hands_out_every_feature_in_its_declared_order()
    {
        // The comparison is in order, so adding, renaming or moving a property of the interface
        // fails until this list follows.
        var expected = new[]
        {
            "gameState", "configRef", "reference", "timeContext", "eventReceiver", "eventReceiverRegistry", "quests", "conditions", "chestDrop", "inventory",
            "iap", "persistent", "dailyItems", "currencyRules", "player", "playerMatchmaking", "tutorial", "analyticsRules", "exchange", "offers", "country",
            "afkRewards", "cva", "timeOperations", "server", "periodChecker", "conditionChecker", "dialogs", "accesses", "lives", "challenge", "bankRules",
            "equipmentRules", "metaProgressionRules", "chestDistributors", "dropCounterRules", "equipmentReminder", "talentsReminder", "analyticsPlayerStateRules",
        };
        // For an interface, GetProperties leaves out what it inherits, so a property moved to a
        // base interface would drop out of this comparison.
        Assert.Equal(expected, typeof(IPlayRules).GetProperties().Select(p => p.Name));

        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference);
        Assert.All(typeof(IPlayRules).GetProperties(), p => Assert.NotNull(p.GetValue(rules)));
        Assert.Equal(new[] { "Matchmaking", "Testing", "ClientEvents", "Admin" }, typeof(IServerRules).GetProperties().Select(p => p.Name));
    }

    [Fact]
    public void Start_records_have_their_text_forms()
    {
        var cheat = new CheatContext { missionRefId = new("id_region_1"), crashMeOnStart = true, simulationMode = SimulationMode.Lockstep };
        // The mission id is printed under the label TrackRefId, and the last line ends with a line
        // break too.
        Assert.Equal("TrackRefId: id_region_1\ncrashMeOnStart: True\nsimulationMode: Lockstep\n", cheat.ToString());
        var start = new StartGameContext { contentId = "c", CheatContext = cheat, MatchContext = new MatchContext { matchId = "m" } };
        Assert.StartsWith("CheatContext: TrackRefId: id_region_1", start.ToString());
        Assert.EndsWith(" contentId: c", start.ToString());
    }
}
