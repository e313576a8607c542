/*
 * Tests the equipment rules on a small hand-built data set: creating, upgrading, dismantling,
 * equipping, fusing and downgrading item instances, matching fusion components, and turning
 * equipped items into a loadout. EquipmentWorld builds its records, lets a test alter them and
 * only then puts them in a reference; Player() lays a new state and rule set over that reference.
 * The tests call the rules and then read the same state object the rules write to. LoadoutTests
 * does without that world and builds single items on the standard data.
 */
using Brask.Reference;
using Brask.Reference.Battle;
using Brask.Rules.Equipment;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Portable.Reference;
using Portable.Reference.Modifiers;
using Portable.Reference.Weapons;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Meta;

/// <summary>A small equipment world: a category tree, three rarities, a fusing item, a token, and the parts currencies.</summary>
internal sealed class EquipmentWorld
{
    /// <summary>
    /// Of the categories built here only root names a parts currency, so items in leaf or sibling
    /// get theirs by climbing through mid to this record. The field initialisers run before the
    /// constructor body, which can therefore use root and the rarities.
    /// </summary>
    public readonly EquipmentItemCategoryRef root = Record<EquipmentItemCategoryRef>("id_cat_root", c => c.partsRef = Record<CurrencyRef>("id_parts_root"));
    public readonly EquipmentItemCategoryRef mid;
    public readonly EquipmentItemCategoryRef leaf;
    public readonly EquipmentItemCategoryRef sibling;
    public readonly EquipmentItemCategoryRef cousin;
    public readonly EquipmentRarityGroupRef common = Record<EquipmentRarityGroupRef>("id_r_common", r => r.sortingOrder = 0);
    public readonly EquipmentRarityGroupRef rare = Record<EquipmentRarityGroupRef>("id_r_rare", r => r.sortingOrder = 1);
    public readonly EquipmentRarityGroupRef epic = Record<EquipmentRarityGroupRef>("id_r_epic", r => r.sortingOrder = 2);
    public readonly EquipmentItemRef sword;
    public readonly EquipmentItemRef axe;
    public readonly EquipmentTokenRef token;
    /// <summary>
    /// Fusion step 0 holds this same list, which is filled later, so adding or replacing a rule
    /// changes what a fusion from level 0 asks for. One rule stands for one component position.
    /// </summary>
    public readonly List<EquipmentFusionComponentMatchRuleRef> pattern = new();
    public TestReference reference = null!;

    /// <summary>
    /// The change callback runs after the records exist and before the reference is made from them,
    /// so what a test alters there is part of the data the rules are built on.
    /// </summary>
    public EquipmentWorld(Action<EquipmentWorld>? change = null)
    {
        mid = Record<EquipmentItemCategoryRef>("id_cat_mid", c => c.parenCategories = new[] { root });
        leaf = Record<EquipmentItemCategoryRef>("id_cat_leaf", c => { c.parenCategories = new[] { mid }; c.tags = new() { "melee" }; });
        sibling = Record<EquipmentItemCategoryRef>("id_cat_sibling", c => c.parenCategories = new[] { mid });
        // Cousin has its own parent under root. The nearest ancestor it shares with leaf is two
        // steps up, against one for sibling, and the depth rules are tested on that difference.
        // The parent has no field, so the constructor reaches it through cousin.parenCategories.
        cousin = Record<EquipmentItemCategoryRef>("id_cat_cousin", c => c.parenCategories = new[] { Record<EquipmentItemCategoryRef>("id_cat_other", o => o.parenCategories = new[] { root }) });
        // Twelve upgrade steps: going from level n to n + 1 uses index n and costs n + 1. The
        // price is keyed by MetaData.Parts, but the rules charge the currency that the item's
        // category resolves to.
        var upgrades = Enumerable.Range(0, 12).Select(i => Record<EquipmentUpgradeStepRef>("id_up_" + i, s => s.price = new() { [MetaData.Parts] = i + 1 })).ToArray();
        // A step's index is the fusion level, so an instance is common at level 0, rare at 1 and
        // 2, and epic at 3. Steps 0 to 2 are primary and step 3 is intermediate; the 2 gems on
        // step 3 are paid out when an item is downgraded from it.
        var steps = new EquipmentFusionStepRef[]
        {
            Record<EquipmentFusionPrimaryStepRef>("id_f0", s => { s.rarity = common; s.fuseComponentsPattern = pattern; s.resourceCost = new() { [new("id_coins")] = 10 }; s.baseCoeff = 1; s.levelCoeff = 1; }),
            Record<EquipmentFusionPrimaryStepRef>("id_f1", s => { s.rarity = rare; s.fuseComponentsPattern = new(); s.baseCoeff = 1; s.levelCoeff = 1; }),
            Record<EquipmentFusionPrimaryStepRef>("id_f2", s => { s.rarity = rare; s.fuseComponentsPattern = new(); s.baseCoeff = 1; s.levelCoeff = 1; }),
            Record<EquipmentFusionIntermediateStepRef>("id_f3", s => { s.rarity = epic; s.refundValue = new() { [new("id_gems")] = 2 }; s.baseCoeff = 1; s.levelCoeff = 1; }),
        };
        // The caps are indexed by fusion level: at most 5 upgrades at level 0, 8 at 1, 10 at 2 and
        // 12 at 3. The last cap equals the number of upgrade steps, so the price table covers the
        // whole range.
        sword = Record<EquipmentItemRef>("id_item_sword", i => { i.category = leaf; i.upgradeSteps = upgrades; i.fusionSteps = steps; i.upgradeCaps = new[] { 5, 8, 10, 12 }; });
        axe = Record<EquipmentItemRef>("id_item_axe", i => { i.category = sibling; i.upgradeSteps = upgrades; i.fusionSteps = steps; i.upgradeCaps = new[] { 5, 8, 10, 12 }; });
        token = Record<EquipmentTokenRef>("id_token_leaf", t => { t.category = leaf; t.rarity = common; });
        pattern.Add(Record<EquipmentFusionMatchMainItemRef>("id_rule_same", r => r.categoryMatchDepth = -1));
        change?.Invoke(this);
        // Rooted(r) has to run here, because the parent it needs is among the standard records
        // passed in as r. The list is written by hand, so a record added to this class reaches the
        // reference only if it is added here too.
        reference = MetaData.Reference(r => r.AddRange(new EntityRef[] { Rooted(r), mid, leaf, sibling, cousin, cousin.parenCategories![0], common, rare, epic, sword, axe, token, root.partsRef! }));
    }

    // The tree hangs under the standard data's root category, which the primary slot accepts.
    public EquipmentItemCategoryRef Rooted(List<EntityRef> records)
    {
        // Single throws unless the list holds exactly one such category. A second call points root
        // at the record in the new list, which Match_rules relies on when it builds another
        // reference.
        root.parenCategories = new[] { records.OfType<EquipmentItemCategoryRef>().Single(c => c.id.id == "id_category_any") };
        return root;
    }

    public (GameState state, PlayRules rules) Player(double seconds = 0)
    {
        var state = RuleFixture.NewState(reference);
        state.persistent[new("id_coins")].count = 1000;
        return (state, RuleFixture.Over(state, reference, Instant.AddSeconds(seconds)));
    }
}

public class EquipmentTests
{
    /// <summary>
    /// Fusion level 5 is asked for, but the sword has four steps, so the level is held at index 3;
    /// upgrade level 3 is kept as given. Two instances of one item made at the same clock must
    /// still get different ids, and both must repeat elsewhere for the same clock and order of
    /// calls.
    /// </summary>
    [Fact]
    public void Instances_get_free_stable_ids_and_a_fusion_level_within_the_steps()
    {
        var world = new EquipmentWorld();
        var (state, rules) = world.Player();
        var a = rules.equipmentRules.CreateInstance(world.sword, 5, 3);
        var b = rules.equipmentRules.CreateInstance(world.sword, 0, 0);
        Assert.NotEqual(a, b);
        Assert.InRange(a, int.MinValue, int.MaxValue);
        Assert.Equal(3, state.equipmentInstances[a].fusionLevel);
        Assert.Equal(3, state.equipmentInstances[a].upgradeLevel);

        // A second rule set over a separately loaded reference makes the same id at the same clock.
        var other = new EquipmentWorld();
        var (otherState, otherRules) = other.Player();
        Assert.Equal(a, otherRules.equipmentRules.CreateInstance(other.sword, 5, 3));
        Assert.Equal(b, otherRules.equipmentRules.CreateInstance(other.sword, 0, 0));
        Assert.Equal(2, otherState.equipmentInstances.Keys.Count(k => k == a || k == b));
    }

    /// <summary>
    /// The highest fusion level is the number of steps minus 1: with three steps 5 becomes 2, while
    /// 2 and 1 are in range and stay.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void The_initial_fusion_stays_within_three_steps(int initialFusion, int expected)
    {
        var world = new EquipmentWorld();
        var (state, rules) = world.Player();
        var threeSteps = Record<EquipmentItemRef>("id_item_three", i => { i.category = world.leaf; i.fusionSteps = world.sword.fusionSteps![..3]; });
        Assert.Equal(expected, state.equipmentInstances[rules.equipmentRules.CreateInstance(threeSteps, initialFusion, 0)].fusionLevel);
    }

    public static TheoryData<string> StatedEquipmentCases => new() { "dry upgrade", "dry dismantle", "no caps", "empty caps" };

    /// <summary>
    /// Each case starts at upgrade level 2 and must end there. A dry run answers true and still
    /// opens its analytics transaction, under the same source a real run would name.
    /// GetMaxItemLevel has no fallback for missing caps: null and an empty array each end in their
    /// own exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(StatedEquipmentCases))]
    public void Dry_runs_start_their_transaction_and_an_item_needs_its_caps(string use)
    {
        var world = new EquipmentWorld();
        var state = RuleFixture.NewState(world.reference);
        state.persistent[new("id_parts_root")] = new PersistentState { count = 1000 };
        var analytics = new StartRecorder();
        // PlayRules is built by hand so that the recording analytics can be passed in. The 1000
        // parts put in the state make the dry upgrade affordable: the step at index 2 costs 3.
        var rules = new PlayRules(state, world.reference, new Brask.Rules.Time.OfflineRequestTimeContext(Instant), analytics, new Brask.Rules.Time.TimeOperations());
        var id = rules.equipmentRules.CreateInstance(world.sword, 0, 2);
        switch (use)
        {
            case "dry upgrade":
                Assert.True(rules.equipmentRules.TryUplevelEquipment(id, commit: false));
                Assert.Equal(new[] { Brask.Rules.Analytics.EcoSource.Upgrade }, analytics.started);
                break;
            case "dry dismantle":
                Assert.True(rules.equipmentRules.TryDownlevelEquipment(id, commit: false));
                Assert.Equal(new[] { Brask.Rules.Analytics.EcoSource.Disassemble }, analytics.started);
                break;
            case "no caps":
                world.sword.upgradeCaps = null;
                Assert.Throws<NullReferenceException>(() => rules.equipmentRules.GetMaxItemLevel(world.sword, 0));
                break;
            case "empty caps":
                world.sword.upgradeCaps = [];
                Assert.Throws<IndexOutOfRangeException>(() => rules.equipmentRules.GetMaxItemLevel(world.sword, 0));
                break;
        }
        Assert.Equal(2, state.equipmentInstances[id].upgradeLevel);
    }

    /// <summary>
    /// Notes the source of each started transaction and hands back the dummy's transaction, so the
    /// rules have an object to go on with.
    /// </summary>
    private sealed class StartRecorder : Brask.Rules.Analytics.IGameAnalytics, Brask.Rules.Analytics.IEcoAnalytics
    {
        public readonly List<Brask.Rules.Analytics.EcoSource> started = new();

        public Brask.Rules.Analytics.IEcoTransaction StartEcoTransaction(Brask.Rules.Analytics.EcoSource source)
        {
            started.Add(source);
            return new Brask.Rules.Analytics.GameAnalyticsDummy().StartEcoTransaction(source);
        }
    }

    /// <summary>
    /// The sword starts at level 4 and its cap at fusion level 0 is 5, so exactly one upgrade fits.
    /// At the cap a further call returns false without charging, and MaxUpEquipment answers 0.
    /// </summary>
    [Fact]
    public void Upgrades_stop_at_the_cap_and_a_dry_run_changes_nothing()
    {
        var world = new EquipmentWorld();
        var (state, rules) = world.Player();
        state.persistent[new("id_parts_root")] = new PersistentState { count = 1000 };
        var id = rules.equipmentRules.CreateInstance(world.sword, 0, 4);
        Assert.True(rules.equipmentRules.TryUplevelEquipment(id, commit: false));
        Assert.Equal(4, state.equipmentInstances[id].upgradeLevel);
        Assert.True(rules.equipmentRules.TryUplevelEquipment(id, commit: true));
        Assert.Equal(995, state.persistent[new("id_parts_root")].count); // step 4 costs 5, in the grandparent's currency
        Assert.False(rules.equipmentRules.TryUplevelEquipment(id, commit: true));
        Assert.Equal(995, state.persistent[new("id_parts_root")].count);
        Assert.Equal(0, rules.equipmentRules.MaxUpEquipment(id));
    }

    /// <summary>
    /// One call goes down to level 0, not just one level, and returns the full price of the steps
    /// taken, indexes 0 to 2. At level 0 nothing is left to refund and the call returns false.
    /// </summary>
    [Fact]
    public void Dismantling_at_level_3_refunds_the_three_prices_in_the_category_currency()
    {
        var world = new EquipmentWorld();
        var (state, rules) = world.Player();
        var id = rules.equipmentRules.CreateInstance(world.sword, 0, 3);
        Assert.Equal(new Dictionary<EntityRefId, long> { [new("id_parts_root")] = 1 + 2 + 3 }, rules.equipmentRules.GetDownlevelRefund(id));
        Assert.True(rules.equipmentRules.TryDownlevelEquipment(id, commit: true));
        Assert.Equal(6, state.persistent[new("id_parts_root")].count);
        Assert.Equal(0, state.equipmentInstances[id].upgradeLevel);
        Assert.False(rules.equipmentRules.TryDownlevelEquipment(id, commit: true));
        Assert.Equal("id_parts_root", rules.equipmentRules.ResolveCurrency(world.leaf)!.id.id);
    }

    /// <summary>
    /// The slots are cleared first so that nothing else is worn. Equipping an item that is already
    /// in a slot answers true and leaves it in that one slot. Unequipping an item that is in no
    /// slot returns false, while equipping an id without an instance throws.
    /// </summary>
    [Fact]
    public void Equipping_takes_the_weakest_fitting_slot_and_never_two()
    {
        var world = new EquipmentWorld();
        var (state, rules) = world.Player();
        state.equippedItemInstances.Clear();
        var a = rules.equipmentRules.CreateInstance(world.sword, 1, 0);
        var b = rules.equipmentRules.CreateInstance(world.sword, 0, 2);
        Assert.True(rules.equipmentRules.TryEquipItem(a));
        Assert.True(rules.equipmentRules.TryEquipItem(a));
        Assert.Single(state.equippedItemInstances, e => e.Value == a);
        Assert.True(rules.equipmentRules.TryEquipItem(b)); // only one slot fits: it replaces a
        Assert.Equal(b, rules.equipmentRules.GetSlotContent(rules.equipmentRules.GetEquipmentSlots().Single(s => s.id.id == "id_slot_primary")).instanceId);
        Assert.True(rules.equipmentRules.TryUnequipItem(b));
        Assert.False(rules.equipmentRules.TryUnequipItem(b));
        Assert.Throws<KeyNotFoundException>(() => rules.equipmentRules.TryEquipItem(123));
    }

    /// <summary>
    /// Taking the last token leaves its entry with count 0, so AvailableTokens still lists it. On a
    /// shortage CanTake answers false but Take throws, so ask CanTake first where a shortage can
    /// happen.
    /// </summary>
    [Fact]
    public void Tokens_stay_listed_at_zero()
    {
        var world = new EquipmentWorld();
        var (_, rules) = world.Player();
        Assert.False(rules.inventory.CanTake(new Dictionary<EntityRefId, long> { [world.token.id] = 1 }));
        rules.inventory.Give(world.token.id, 3);
        rules.inventory.Take(new Dictionary<EntityRefId, long> { [world.token.id] = 3 });
        Assert.Equal(0, rules.equipmentRules.GetEquipmentTokenCount(world.token));
        Assert.Single(rules.equipmentRules.AvailableTokens());
        Assert.Equal("Unable to take 1 of id_token_leaf. Insufficient amount.",
            Assert.Throws<InvalidOperationException>(() => rules.inventory.Take(new Dictionary<EntityRefId, long> { [world.token.id] = 1 })).Message);
    }

    /// <summary>
    /// The component had two upgrades, so 1 + 2 = 3 parts come back, and step 0 costs 10 of the
    /// 1000 coins. The target keeps its upgrade level. The component is worn on purpose: a consumed
    /// instance must leave its slot too, or the slot would name an id that no longer exists.
    /// </summary>
    [Fact]
    public void A_fusion_consumes_its_components_and_refunds_their_upgrades()
    {
        var world = new EquipmentWorld();
        var (state, rules) = world.Player();
        var target = rules.equipmentRules.CreateInstance(world.sword, 0, 4);
        var component = rules.equipmentRules.CreateInstance(world.sword, 0, 2);
        state.equippedItemInstances[new("id_slot_primary")] = component;
        Assert.True(rules.equipmentRules.TryFusion(target, new[] { component }, commit: false));
        Assert.True(state.equipmentInstances.ContainsKey(component));
        Assert.True(rules.equipmentRules.TryFusion(target, new[] { component }, commit: true));
        Assert.False(state.equipmentInstances.ContainsKey(component));
        Assert.DoesNotContain(component, state.equippedItemInstances.Values);
        Assert.Equal((1, 4), (state.equipmentInstances[target].fusionLevel, state.equipmentInstances[target].upgradeLevel));
        Assert.Equal(3, state.persistent[new("id_parts_root")].count);
        Assert.Equal(990, state.persistent[new("id_coins")].count);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("repeat")]
    [InlineData("intermediate")]
    [InlineData("count")]
    [InlineData("token short")]
    [InlineData("unknown")]
    public void Fusion_refusals_take_nothing(string fault)
    {
        // The added rule makes the pattern two positions long, so the pairs below have the right
        // length and are refused for another reason; only the count case sends too few. Without a
        // matchWith list the rule puts no demand on its component.
        var world = new EquipmentWorld(w => w.pattern.Add(Record<EquipmentFusionMatchCategoryTagRef>("id_rule_any")));
        var (state, rules) = world.Player();
        var target = rules.equipmentRules.CreateInstance(world.sword, 0, 0);
        var other = rules.equipmentRules.CreateInstance(world.sword, 0, 0);
        var intermediate = rules.equipmentRules.CreateInstance(world.sword, 3, 0);
        rules.inventory.Give(world.token.id, 1);
        var tokenId = state.equipmentTokens.Keys.Single();
        long[] components = fault switch
        {
            "self" => new[] { target, other },
            "repeat" => new[] { other, other },
            "intermediate" => new[] { intermediate, other },
            "count" => new[] { other },
            "token short" => new[] { tokenId, tokenId },
            _ => new[] { other, 42L },
        };
        var json = Brask.Rules.Json.RulesJson.CreateRoot();
        // The snapshot is the state as JSON, taken once the instances and the token exist.
        // Comparing it after both attempts catches a partial charge, a lost component or a changed
        // level in one check. Replacing a pattern rule below alters the data, not the state, so
        // the snapshot stays valid.
        var before = json.Encode(state);
        if (fault == "token short")
        {
            // The first position needs the same item, which a token never is; loosen it so only the count refuses.
            world.pattern[0] = Record<EquipmentFusionMatchCategoryTagRef>("id_rule_any_0");
        }
        Assert.False(rules.equipmentRules.TryFusion(target, components, commit: false));
        Assert.False(rules.equipmentRules.TryFusion(target, components, commit: true));
        Assert.Equal(before, json.Encode(state));
    }

    /// <summary>
    /// Going from fusion level 3 to 2 needs an upgrade level of at most caps[2] = 10, so 12 is
    /// refused until the item is dismantled to 0. The dry run answers true and leaves level 3 in
    /// place; the commit pays step 3's gems.
    /// </summary>
    [Fact]
    public void A_downgrade_needs_an_upgrade_level_within_the_previous_cap()
    {
        var world = new EquipmentWorld();
        var (state, rules) = world.Player();
        var id = rules.equipmentRules.CreateInstance(world.sword, 3, 12);
        Assert.False(rules.equipmentRules.DowngradeFusion(id, commit: true));
        rules.equipmentRules.TryDownlevelEquipment(id, commit: true);
        Assert.True(rules.equipmentRules.DowngradeFusion(id, commit: false));
        Assert.Equal(3, state.equipmentInstances[id].fusionLevel);
        var gems = state.persistent[new("id_gems")].count;
        Assert.True(rules.equipmentRules.DowngradeFusion(id, commit: true));
        Assert.Equal((2, gems + 2), (state.equipmentInstances[id].fusionLevel, state.persistent[new("id_gems")].count));
        Assert.False(rules.equipmentRules.DowngradeFusion(id, commit: true)); // step 2 is not intermediate
    }

    [Theory]
    // rule, component, matches
    [InlineData("depth-1", "same item", true)]
    [InlineData("depth-1", "other item", false)]
    [InlineData("depth-1", "token", false)]
    [InlineData("depth1", "sibling", true)]
    [InlineData("depth1", "cousin", false)]
    [InlineData("depth1", "other rarity", false)]
    [InlineData("ignored", "same item", false)]
    [InlineData("not empty or", "cousin", true)]
    [InlineData("empty and", "cousin", true)]
    [InlineData("listed", "same item", true)]
    [InlineData("listed", "other rarity", false)]
    public void Match_rules(string rule, string component, bool matches)
    {
        // Takes the world as a parameter because the cousin case replaces it before the rule is
        // built. An empty or-group counts as false, so its negation is true; an empty and-group
        // counts as true. The listed rule names a rarity and a category: a rare sword is still
        // under root and yet refused, so one fitting kind does not make up for the other.
        EquipmentFusionComponentMatchRuleRef Rule(EquipmentWorld w) => rule switch
        {
            "depth-1" => Record<EquipmentFusionMatchMainItemRef>("r", r => r.categoryMatchDepth = -1),
            "depth1" => Record<EquipmentFusionMatchMainItemRef>("r", r => r.categoryMatchDepth = 1),
            "ignored" => Record<EquipmentFusionMatchMainItemRef>("r", r => { r.categoryMatchDepth = 3; r.ignoreCategoryTags = new() { "melee" }; }),
            "not empty or" => Record<EquipmentFusionNotMatchRuleRef>("r", r => r.rule = Record<EquipmentFusionOrGroupMatchRuleRef>("o", o => o.subRules = new())),
            "empty and" => Record<EquipmentFusionAndGroupMatchRuleRef>("r", r => r.subRules = new()),
            _ => Record<EquipmentFusionMatchCategoryTagRef>("r", r => r.matchWith = new() { w.common, w.root }),
        };
        var world = new EquipmentWorld();
        var (state, rules) = world.Player();
        // The sword's category carries the melee tag, which is why the ignored rule refuses even a
        // second sword.
        var source = rules.equipmentRules.CreateInstance(world.sword, 0, 0);
        var cousinItem = Record<EquipmentItemRef>("id_item_cousin", i => { i.category = world.cousin; i.fusionSteps = world.sword.fusionSteps; });
        // The axe serves as both the other item and the sibling, since its category shares mid
        // with the sword's. A sword at fusion level 1 is rare and gives the other rarity. Cousin
        // falls to the default, and its candidate is set in the block below.
        long candidate = component switch
        {
            "same item" => rules.equipmentRules.CreateInstance(world.sword, 0, 0),
            "other item" or "sibling" => rules.equipmentRules.CreateInstance(world.axe, 0, 0),
            "other rarity" => rules.equipmentRules.CreateInstance(world.sword, 1, 0),
            "token" => Token(rules, state, world),
            _ => 0,
        };
        if (component == "cousin")
        {
            world = new EquipmentWorld(w => { });
            // The cousin item has to be in the reference, so a second one is made with it added.
            // Player() must come after that, because it builds the state and rules from the
            // reference set at that moment; source and candidate are then created anew in the new
            // state.
            world.reference = MetaData.Reference(r => r.AddRange(new EntityRef[] { world.Rooted(r), world.mid, world.leaf, world.sibling, world.cousin, world.cousin.parenCategories![0], world.common, world.rare, world.epic, world.sword, world.axe, world.token, world.root.partsRef!, cousinItem }));
            (state, rules) = world.Player();
            cousinItem.fusionSteps = world.sword.fusionSteps;
            source = rules.equipmentRules.CreateInstance(world.sword, 0, 0);
            candidate = rules.equipmentRules.CreateInstance(cousinItem, 0, 0);
        }
        var provider = new EquipmentFusionMatchRuleProvider((IComponentInfoSource)rules.equipmentRules);
        Assert.Equal(matches, provider.IsMatched(source, candidate, Rule(world)));
    }

    private static long Token(PlayRules rules, GameState state, EquipmentWorld world)
    {
        rules.inventory.Give(world.token.id, 1);
        return state.equipmentTokens.Keys.Single();
    }

    /// <summary>
    /// Handlers are chosen by the type of the rule record, and the plain base type has none.
    /// Nothing here creates instances 1 and 2, yet the error is about the type, so the handler
    /// lookup comes before the ids matter.
    /// </summary>
    [Fact]
    public void A_rule_of_the_base_class_has_no_handler()
    {
        var world = new EquipmentWorld();
        var (_, rules) = world.Player();
        var provider = new EquipmentFusionMatchRuleProvider((IComponentInfoSource)rules.equipmentRules);
        var e = Assert.ThrowsAny<Exception>(() => provider.IsMatched(1, 2, Record<EquipmentFusionComponentMatchRuleRef>("base")));
        Assert.StartsWith("Cannot find registration for given type: ", e.Message);
    }
}

public class LoadoutTests
{
    /// <summary>
    /// The single dummy step carries both coefficients, so fusion level 0 is the only level such an
    /// item has.
    /// </summary>
    private static EquipmentItemRef Item(string id, float baseCoeff, float levelCoeff, params EquipmentStatRef[] stats) =>
        Record<EquipmentItemRef>(id, i =>
        {
            i.category = Record<EquipmentItemCategoryRef>("id_category_any");
            i.fusionSteps = new EquipmentFusionStepRef[] { Record<EquipmentFusionDummyStepRef>(id + "_f0", s => { s.baseCoeff = baseCoeff; s.levelCoeff = levelCoeff; s.rarity = Record<EquipmentRarityGroupRef>("id_rc"); }) };
            i.statRefs = stats;
        });

    private static EquipmentStatRef Stat(string type, int baseValue, int perLevel) => Record<EquipmentStatRef>("s_" + type + baseValue, s => { s.statType = type; s.baseValue = baseValue; s.perLevelValue = perLevel; });

    /// <summary>
    /// The numbers fit base × baseCoeff + perLevel × level × levelCoeff. At level 4 the first
    /// record gives 10 × 1.5 + 3 × 4 × 0.5 = 21 and the second 1 × 1.5 + 1 × 4 × 0.5 = 3.5, cut to
    /// 3. A type without a record gives 0.
    /// </summary>
    [Fact]
    public void Stat_values_are_truncated_per_record_and_match_any_case()
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference).equipmentRules;
        var item = Item("id_i", 1.5f, 0.5f, Stat("AN", 10, 3), Stat("an", 1, 1));
        Assert.Equal(21 + 3, rules.GetStatValue(new EquipmentDescriptor(item, 0, 4), "AN"));
        Assert.Equal(0, rules.GetStatValue(new EquipmentDescriptor(item, 0, 4), "HP"));
    }

    [Fact]
    public void Nothing_equipped_gives_the_fallback_loadout()
    {
        var (state, reference) = MetaData.NewPlayer();
        state.equippedItemInstances.Clear();
        var data = MetaData.Rules(state, reference).equipmentRules.GenerateEquipmentData();
        Assert.Equal((5f, 100f), (data.allAttack, data.health));
        Assert.True(data.weaponId.IsNull && data.grenadeId.IsNull);
        Assert.Empty(data.perkModifiers);
    }

    [Theory]
    [InlineData(25, 12f)] // 125 % of 10 = 12.5 → 12
    [InlineData(35, 14f)] // 13.5 → 14
    public void Attack_rounds_halves_to_even(int percentStat, float expected)
    {
        var item = Item("id_i", 1, 1, Stat("AN", 10, 0), Stat("AP", percentStat, 0));
        // The minimum attack is added even when an item is worn, so it is set to 0 here. With the
        // usual 5 the first row would be 1.25 × 15 = 18.75 and would test no half.
        var records = MetaData.Records(r => r.Add(item));
        ((MissingEquipmentConfigRef)records.Single(x => x is MissingEquipmentConfigRef)).minAttackValue = 0;
        var reference = new TestReference(records);
        var state = RuleFixture.NewState(reference);
        state.equippedItemInstances.Clear();
        var rules = RuleFixture.Over(state, reference);
        state.equippedItemInstances[new("id_slot_primary")] = rules.equipmentRules.CreateInstance(item, 0, 0);
        Assert.Equal(expected, rules.equipmentRules.GenerateEquipmentData().allAttack);
    }

    /// <summary>
    /// The modifier adds 50 % of the 100 passed in, or 0 when its string is exactly the name of one
    /// damage source. An enum parser would also accept a number or a name with a leading space; the
    /// 50 expected for those rows shows that the text is compared as a name.
    /// </summary>
    [Theory]
    [InlineData(null, 50f)]
    [InlineData("", 50f)]
    [InlineData("None", 50f)]
    [InlineData("Weapon", 0f)]
    [InlineData("Explosion", 0f)]
    [InlineData("weapon", 50f)] // names are case-sensitive
    [InlineData("1", 50f)]
    [InlineData("Weapon, Melee", 50f)]
    [InlineData(" Weapon", 50f)]
    public void Only_a_damage_increase_naming_no_single_source_raises_every_attack(string? source, float bonus)
    {
        var modifier = Record<ModifierRef>("id_mod", m => { m.triggerEffectType = TriggerEffectType.Permanent; m.buffType = BuffType.DamageIncrease; m.buffParam1 = 50; m.buffParamString1 = source; });
        Assert.Equal(bonus, EquipmentRules.GetBonusAttack(100, new[] { modifier }));
    }

    /// <summary>
    /// The attack adds 10 from the item, 5 from the missing-equipment minimum and 2 from the
    /// general modifier's buffParam2, then 50 %. The health modifier sits in both the epic perk and
    /// the talent; as only the talent's counts, the factor is 1.1 and the result 165.
    /// </summary>
    [Fact]
    public void Weapons_perks_and_talent_modifiers_make_the_loadout()
    {
        var weaponRecord = Record<WeaponRef>("id_weapon_rifle");
        var grenade = Record<EntityRef>("id_grenade");
        var general = Record<ModifierRef>("id_mod_damage", m => { m.triggerEffectType = TriggerEffectType.Permanent; m.buffType = BuffType.DamageIncrease; m.buffParam1 = 50; m.buffParam2 = 2; });
        // Naming Weapon keeps this modifier out of the attack sum and passes it on in
        // perkModifiers. The general modifier is folded into the sum and so not listed there.
        var weaponOnly = Record<ModifierRef>("id_mod_weapon", m => { m.triggerEffectType = TriggerEffectType.Permanent; m.buffType = BuffType.DamageIncrease; m.buffParam1 = 50; m.buffParamString1 = nameof(DamageSourceType.Weapon); });
        var health = Record<ModifierRef>("id_mod_health", m => { m.triggerEffectType = TriggerEffectType.Permanent; m.buffType = BuffType.HealthMaxIncrease; m.buffParam1 = 10; });
        var rc = Record<EquipmentRarityGroupRef>("id_rc", r => r.sortingOrder = 0);
        var epic = Record<EquipmentRarityGroupRef>("id_re", r => r.sortingOrder = 5);
        var first = Record<EquipmentItemRef>("id_i1", i =>
        {
            i.category = Record<EquipmentItemCategoryRef>("id_category_any");
            i.fusionSteps = new EquipmentFusionStepRef[] { Record<EquipmentFusionDummyStepRef>("f", s => { s.rarity = rc; s.baseCoeff = 1; s.levelCoeff = 1; }) };
            i.statRefs = new[] { Record<EquipmentStatRef>("s1", s => { s.statType = "AN"; s.baseValue = 10; }), Record<EquipmentStatRef>("s2", s => { s.statType = "HN"; s.baseValue = 50; }) };
            i.gameplayConfigRefs = new() { weaponRecord };
            i.perks = new() { Record<EquipmentPerkRef>("p1", p => { p.rarity = rc; p.modifiers = new() { general, weaponOnly }; }), Record<EquipmentPerkRef>("p2", p => { p.rarity = epic; p.modifiers = new() { health }; }) };
        });
        var talent = Record<TalentRef>("id_talent_x", t => { t.requiredLevel = 1; t.purchaseCost = new(); t.modifiers = new() { health }; });
        var records = MetaData.Records(r => r.AddRange(new EntityRef[] { weaponRecord, grenade, first, talent }));
        ((MissingEquipmentConfigRef)records.Single(x => x is MissingEquipmentConfigRef)).grenadeIfMissing = grenade;
        var reference = new TestReference(records);
        var state = RuleFixture.NewState(reference);
        state.equippedItemInstances.Clear();
        var rules = RuleFixture.Over(state, reference);
        state.equippedItemInstances[new("id_slot_primary")] = rules.equipmentRules.CreateInstance(first, 0, 0);
        // The talent needs level 1 and costs nothing, so a new player can buy it. A refusal would
        // show in the health value below.
        rules.metaProgressionRules.TryPurchaseTalent(talent, commit: true);

        var data = rules.equipmentRules.GenerateEquipmentData();
        Assert.Equal("id_weapon_rifle", data.weaponId.id);
        Assert.Equal("id_grenade", data.grenadeId.id);
        Assert.Equal(MathF.Round(1.5f * (10 + 5 + 2)), data.allAttack); // 25.5 → 26
        Assert.Equal(MathF.Round(1.1f * (50 + 100)), data.health);
        Assert.Equal(new[] { weaponOnly }, data.perkModifiers); // the epic perk stays inactive at a common rarity
    }
}
