/*
 * Supplies the economy tests with their records, players and rules. Records extends the standard
 * list, Reference wraps the result, NewPlayer creates a state over it, and Rules puts a rule set
 * with a fixed clock over both. A state and its reference belong together, so callers pass on the
 * pair that NewPlayer returned. RecordingReceiver turns rule events into short strings that tests
 * compare as a list, once it has been registered with the rules.
 */
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Economy;

/// <summary>The standard design data plus one record of each economy kind.</summary>
public static class EconomyData
{
    public static readonly EntityRefId Coins = new("id_coins");
    public static readonly EntityRefId Gems = new("id_gems");
    public static readonly EntityRefId Energy = new("id_energy");
    public static readonly EntityRefId Lives = new("id_lives");

    /// <summary>
    /// The numbers below are worked into expected values across the tests, so a changed price,
    /// limit or interval changes results there too.
    /// </summary>
    public static List<EntityRef> Records()
    {
        var records = StandardRecords();
        var coins = Record<CurrencyRef>("id_coins", c =>
        {
            // Ten coins cost one gem and a begun step counts in full, so 25 coins cost 3 gems.
            c.exchangeStep = 10;
            c.exchangePrice = new Dictionary<EntityRefId, long> { [Gems] = 1 };
        });
        // No exchange price: gems pay for other things but cannot be bought by exchange.
        var gems = Record<CurrencyRef>("id_gems");
        var keys = Record<CurrencyRef>("id_keys", c =>
        {
            c.exchangeStep = 1;
            c.exchangePrice = new Dictionary<EntityRefId, long> { [Gems] = 2 };
        });
        var energy = Record<CurrencyRef>("id_energy", c => { c.interval = 60; c.countPerInterval = 1; c.limit = 5; });
        // Carries a price like coins, yet is refused by the exchange because its class only
        // derives from the currency class. The price is there to show that the class decides.
        var xp = Record<MetaExperienceRef>("id_xp", c =>
        {
            c.exchangeStep = 1;
            c.exchangePrice = new Dictionary<EntityRefId, long> { [Gems] = 1 };
        });
        var lives = Record<LivesRef>("id_lives", l =>
        {
            // Five lives, one back every ten minutes; canExceedLimit lets a give go past the five.
            l.interval = 600; l.countPerInterval = 1; l.limit = 5; l.canExceedLimit = true;
            l.price = new Dictionary<EntityRefId, long> { [Gems] = 2 };
        });
        var doubling = Record<DailyItemRef>("id_daily_double", d =>
        {
            // The counter holds 10 and the day allows 3, so the daily limit is reached first and
            // can be told apart from an empty counter.
            d.dailyConsumeLimit = 3; d.limit = 10; d.interval = 86400; d.countPerInterval = 10;
            d.startRecoveryType = StartRecoveryType.ClaimMaxFirstTime;
        });
        // The two rewards regenerate at different speeds, one coin a minute and one gem an hour,
        // and point at the currency records made above.
        var afkCoins = Record<AfkRewardRef>("id_afk_coins", a => { a.interval = 60; a.countPerInterval = 1; a.limit = 100; a.rewardRef = coins; });
        var afkGems = Record<AfkRewardRef>("id_afk_gems", a => { a.interval = 3600; a.countPerInterval = 1; a.limit = 10; a.rewardRef = gems; });
        var tutorialScenario = Record<ScenarioRef>("id_scenario_tutorial");
        // Single throws unless the standard list holds exactly one config. The config is changed
        // in place, so it needs no adding again below.
        var config = (GameConfigRef)records.Single(r => r is GameConfigRef);
        config.livesRef = lives;
        config.afkRewards = new List<AfkRewardRef> { afkCoins, afkGems };
        config.cvaConfig = Record<CvaConfigRef>("id_cva", c => c.doubleLastMatchRewardsItemRef = doubling);
        config.checkTalentsConfigRef = Record<CheckTalentsRef>("id_check_talents", c => c.maxCheckCount = 2);
        config.tutorialConfigRef = Record<TutorialConfigRef>("id_tutorial_config");
        // Records the config points to are listed here as well, so that a lookup by id finds the
        // same objects. The order matters for dialogs: b and c have equal order numbers and are
        // told apart by their place in this list. The tutorial scenario is tied to a room, the
        // plain one to none.
        records.AddRange(new EntityRef[]
        {
            coins, gems, keys, energy, xp, lives, doubling, afkCoins, afkGems, tutorialScenario,
            config.cvaConfig, config.checkTalentsConfigRef, config.tutorialConfigRef,
            Record<ImmortalityRef>("id_immortal_1h", i => i.duration = TimeSpan.FromHours(1)),
            Record<AccessRef>("id_access_arena"),
            Record<CountryCodeRef>("id_country_de", c => c.code = "de"),
            Record<CountryCodeRef>("id_country_default", c => c.code = "o1"),
            Record<ScenarioRef>("id_scenario_plain"),
            Record<RoomRef>("id_room_tutorial", r => r.tutorialScenario = tutorialScenario),
            Record<RoomRef>("id_room_plain"),
            Record<DialogRef>("id_dialog_a", d => { d.dialogType = DialogTypes.Meta; d.order = 2; d.rewards = new() { [Coins] = 10, [new("id_access_arena")] = 1 }; }),
            Record<DialogRef>("id_dialog_b", d => { d.dialogType = DialogTypes.Meta; d.order = 1; }),
            Record<DialogRef>("id_dialog_c", d => { d.dialogType = DialogTypes.Meta; d.order = 1; }),
            Record<DialogRef>("id_dialog_manual", d => d.dialogType = DialogTypes.Manual),
            Record<GameplayTutorialStepRef>("id_tutorial_fight", s => { s.rewards = new() { [Coins] = 7 }; s.hiddenRewards = new() { [Gems] = 1 }; }),
            Record<GameplayTutorialStepRef>("id_tutorial_empty", s => { s.rewards = new(); s.hiddenRewards = null; }),
            Record<TutorialMetaStepRef>("id_tutorial_meta"),
        });
        return records;
    }

    public static TestReference Reference() => new(Records());

    /// <summary>A fresh player at <paramref name="created"/>, over the economy data.</summary>
    public static (GameState state, TestReference reference) NewPlayer(DateTime? created = null)
    {
        // The same reference must serve the state and the caller, hence the pair.
        var reference = Reference();
        return (RuleFixture.NewState(reference, created ?? Instant), reference);
    }

    /// <summary>
    /// Calling this again over the same state with a larger offset lets time pass for the player.
    /// </summary>
    public static PlayRules Rules(GameState state, IReference reference, double secondsAfterInstant = 0) =>
        RuleFixture.Over(state, reference, Instant.AddSeconds(secondsAfterInstant));
}

/// <summary>Records every event it cares about, in order.</summary>
public sealed class RecordingReceiver : EventReceiverBase
{
    /// <summary>
    /// Kept in order of arrival, so a test can check both the sequence and that nothing else was
    /// recorded.
    /// </summary>
    public readonly List<string> events = new();

    /// <summary>
    /// The count is the amount spent as a positive number, as in "spend id_coins 30".
    /// </summary>
    public override void OnSpendCurrency(EntityRefId currency, long count) => events.Add($"spend {currency.id} {count}");

    public override void OnAccessAcquired(AccessRef access) => events.Add($"access {access.id.id}");

    public override void OnTutorialMetaStepFinished(EntityRefId step) => events.Add($"step {step.id}");
}
