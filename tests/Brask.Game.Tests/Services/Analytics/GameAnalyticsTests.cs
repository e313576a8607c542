/*
 * Checks the events GameAnalytics sends and the static helpers that work out their values. The rig
 * supplies recording sinks, preferences and game parameters; a test creates an analytics object
 * from it, calls a log method and reads the names and records that reached the sink. Objects
 * created from the same rig share its state, which is how a restart after a crash is played out.
 * The later tests feed helpers with reference records to fix how items are named, classed as
 * weapons and given a fusion level.
 */
using Brask.Game.Battle.Loop;
using System.Text.Json;
using Brask.Game.Services.Analytics;
using EcoSource = Brask.Rules.Analytics.EcoSource;
using EquipmentDescriptor = Brask.Rules.Equipment.EquipmentDescriptor;
using IEcoAnalytics = Brask.Rules.Analytics.IEcoAnalytics;
using IEcoTransaction = Brask.Rules.Analytics.IEcoTransaction;
using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Game.Tests.Services.Analytics;

[Collection(EngineCollection.Name)]
public sealed class GameAnalyticsTests : IDisposable
{
    private readonly AnalyticsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The divisor is 100 over the probability as a whole number: 100/30 = 3.33 gives 3, 100/40 =
    /// 2.5 gives 2 and 100/250 = 0.4 gives 0. A probability of 0 also gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(100f, 1)]
    [InlineData(30f, 3)]
    [InlineData(40f, 2)]
    [InlineData(50f, 2)]
    [InlineData(250f, 0)]
    public void Heartbeat_divisors(float probability, int divisor) => Assert.Equal(divisor, GameAnalytics.HeartbeatDivisor(probability));

    /// <summary>
    /// Implements the tracker interface but not the one that takes events, so it satisfies the
    /// constructor's parameter type and fails at run time.
    /// </summary>
    private sealed class TrackerOnly : Brask.Game.Services.Kits.ISharedAnalytics
    {
        public void SetRegDate(DateTime date) { }
        public void SetPlayerId(string playerId) { }
        public void OnApplicationLoad(string quolmEnv) { }
        public void LogException(Exception exception) { }
    }

    [Fact]
    public void A_tracker_sink_without_the_event_face_fails_the_cast()
    {
        // The failure comes from the constructor itself, not from the first event logged later.
        Assert.Throws<InvalidCastException>(() => new GameAnalytics(new Brask.Game.Services.Kits.PalvoWrapper("", "", "", ""), new TrackerOnly(), _rig.Social, _rig.AppSink, _rig.Prefs, _rig.Json, 100f, "p1",
            new Brask.Game.Graphics.Quality.QualitySettings<Brask.Game.Graphics.Quality.HuxorQualityPreset>.Configuration()));
    }

    [Fact]
    public void An_event_logged_before_the_parameters_are_set_fails_reading_them()
    {
        var analytics = new GameAnalytics(new Brask.Game.Services.Kits.PalvoWrapper("", "", "", ""), _rig.Sink, _rig.Social, _rig.AppSink, _rig.Prefs, _rig.Json, 100f, "p1", new Brask.Game.Graphics.Quality.QualitySettings<Brask.Game.Graphics.Quality.HuxorQualityPreset>.Configuration());
        // Sets the order of calls: SetGameAnalyticParameters has to run before any event that
        // reads the parameters.
        Assert.Throws<NullReferenceException>(() => analytics.LogSessionStart());
    }

    [Theory]
    [InlineData(false, "-1")]
    [InlineData(true, "3")]
    public void The_device_tier_is_the_quality_configurations_hardware_map_evaluated(bool matchingList, string tier)
    {
        var map = new Brask.Game.Graphics.Quality.HardwareMap();
        // Two unassigned options pass on any device; one alone never matches.
        var any = new Brask.Game.Graphics.Quality.HardwareMap.Option(Brask.Game.Graphics.Quality.HardwareMap.OptionType.NotAssigned);
        // The matching list yields its own tier, 3; when no list matches, the tier is reported as
        // -1.
        map._optionLists = [new Brask.Game.Graphics.Quality.HardwareMap.OptionList { _options = matchingList ? [any, any] : [any], _resultingTier = 3 }];
        var fields = _rig.Create(map: map).AndroidInfoFields().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(tier, fields["deviceTier"]);
    }

    [Fact]
    public void Heartbeat_sampling_never_divides_by_zero_and_is_stable_per_player()
    {
        Assert.False(GameAnalytics.ShouldSendHeartbeats(0f, "anyone"));
        Assert.True(GameAnalytics.ShouldSendHeartbeats(100f, "anyone"));
        var ids = Enumerable.Range(0, 200).Select(i => "player" + i).ToList();
        // 300 lies above 100, so the divisor comes out as 0 and must not be used as a modulus. The
        // check rules out sending for every id whose hash is not 0.
        Assert.All(ids, id => Assert.False(GameAnalytics.ShouldSendHeartbeats(300f, id) && GameAnalytics.StableHash(id) != 0));
        // A player's place in the sample hangs on the hash, so the same id must give the same
        // number.
        Assert.Equal(GameAnalytics.StableHash("abc"), GameAnalytics.StableHash("abc"));
        var a = _rig.Create(heartbeat: 0f);
        a.LogHeartBeatEvent();
        Assert.Empty(_rig.Sink.Events);
    }

    [Fact]
    public void An_unclean_exit_sends_app_crash_before_the_next_session_start()
    {
        var a = _rig.Create();
        a.LogSessionStart();
        Assert.Equal(["session_start"], _rig.Sink.Names);
        // Starting the session also passes the registration date on to the sink.
        Assert.Equal(new DateTime(2024, 1, 1), _rig.Sink.RegDate);

        // The process died without a stop: the marker is still there.
        var b = _rig.Create();
        b.LogSessionStart();
        Assert.Equal(["session_start", "app_crash", "session_start"], _rig.Sink.Names);

        // A clean quit sends session_stop and removes the marker, so the start that follows
        // reports no app_crash.
        b.OnAppQuit();
        b.LogSessionStart();
        Assert.Equal(["session_start", "app_crash", "session_start", "session_stop", "session_start"], _rig.Sink.Names);
    }

    [Fact]
    public void Resume_sends_session_start_then_one_inventory_event_per_item_group()
    {
        var sword = AnalyticsRig.Item("sword");
        // Two equal descriptors and one that differs in its last value form two groups, with
        // counts of 2 and 1.
        _rig.Params.Owned.AddRange([new EquipmentDescriptor(sword, 1, 2), new EquipmentDescriptor(sword, 1, 2), new EquipmentDescriptor(sword, 1, 3)]);
        var a = _rig.Create();
        // Pausing ends the session and resuming starts a new one, followed by the inventory.
        a.OnAppPause(true);
        a.OnAppPause(false);
        Assert.Equal(["session_stop", "session_start", "eco_inventory", "eco_inventory"], _rig.Sink.Names);
        var first = _rig.Sink.Events[2].record;
        Assert.Equal("sword", first["st1"]);
        Assert.Equal("cat_gear", first["st2"]);
        // In an inventory event, level carries the number of copies in the group, as text.
        Assert.Equal("2", first["level"]);
        Assert.Equal("1", _rig.Sink.Events[3].record["level"]);
    }

    [Fact]
    public void A_purchase_reports_its_price_in_hundredths_and_the_social_amount_in_units()
    {
        // The price is in thousandths: 4990 / 10 = 499 hundredths for the event, and 4990 / 1000 =
        // 4.99 units for the social sink.
        var iap = new IapRef { id = new EntityRefId("iap_1"), productId = "com.pack", defaultPriceMils = 4990 };
        var a = _rig.Create();
        a.LogIapSuccess("t1", "pack", iap, AnalyticIAPType.Pack);
        var (name, record) = Assert.Single(_rig.Sink.Events);
        Assert.Equal("iap_success", name);
        Assert.Equal("499", record["level"]);
        Assert.Equal("Pack", record["st2"]);
        Assert.Equal("pack", record["iap_pack"]);
        Assert.Equal("t1", record["transaction_id"]);
        var (amount, currency) = Assert.Single(_rig.Social.Purchases);
        // Compared to four decimals, because 4.99 has no exact float form.
        Assert.Equal(4.99f, amount, 4);
        Assert.Equal("USD", currency);
    }

    [Fact]
    public void Item_equip_writes_the_item_id_as_the_only_key_of_st3_and_tutorial_contexts_are_lower_case()
    {
        var a = _rig.Create();
        a.LogItemEquip(new EquipmentDescriptor(AnalyticsRig.Item("helm"), 0, 1));
        var r = _rig.Sink.Events[0].record;
        Assert.Equal("", r["st1"]);
        Assert.Equal("", r["st2"]);
        // st3 holds a JSON object as text, so it is parsed to show that the item id is a property
        // name and not a value.
        using var doc = JsonDocument.Parse((string)r["st3"]!);
        Assert.Equal(["helm"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        a.LogTutorialEvent(TutorialContext.Gameplay, "step1");
        Assert.Equal("gameplay", _rig.Sink.Events[1].record["st3"]);
    }

    [Fact]
    public void Only_a_completed_quest_becomes_an_event()
    {
        var a = _rig.Create();
        var receiver = new GameAnalyticsEventReceiver(a);
        var quest = new QuestRef { id = new EntityRefId("q1") };
        // Claiming a quest and changing level go first and must leave no trace; the completion
        // alone shows up in the names.
        receiver.OnQuestClaimed(quest);
        receiver.OnPlayerLevelChanged(3);
        receiver.OnQuestCompleted(quest);
        Assert.Equal(["quest_complete"], _rig.Sink.Names);
    }

    /// <summary>
    /// The seed is written in base 26 with a as 0 and no padding: 25 is z, 26 = 1 x 26 + 0 is ba,
    /// and 27 is bb.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(25, "z")]
    [InlineData(26, "ba")]
    [InlineData(27, "bb")]
    public void Run_context_writes_the_seed_as_letters(int seed, string letters)
    {
        var level = _rig.Create().StartLevelAnalytics(new AnalyticsLevelData { runId = "r", regionId = "reg", seed = seed, fps = new GamePerformanceValue { avg = 55f } });
        level.LogGameStarted();
        var (name, record) = Assert.Single(_rig.Sink.Events);
        Assert.Equal("game_start", name);
        Assert.Equal("r", record["st1"]);
        using var doc = JsonDocument.Parse((string)record["st2"]!);
        Assert.Equal(letters, doc.RootElement.GetProperty("seed").GetString());
        // The average frame rate is what appears under the key "median" in the run context.
        Assert.Equal(55f, doc.RootElement.GetProperty("fps").GetProperty("median").GetSingle());
    }

    [Fact]
    public void Abilities_are_grouped_and_unsampled_position_heartbeats_send_nothing()
    {
        Assert.Equal(new Dictionary<string, int> { ["x"] = 2, ["y"] = 1 }, LevelAnalytics.GroupAbilities(["x", "y", "x"]));
        // With a probability of 0 the player falls outside the sample, so even a direct call to
        // the position heartbeat sends nothing.
        var level = _rig.Create(heartbeat: 0f).StartLevelAnalytics(new AnalyticsLevelData { runId = "r" });
        level.LogCharacterPositionHeartBeatEvent(1, 2, 3, true);
        Assert.Empty(_rig.Sink.Events);
    }

    [Fact]
    public void Received_drops_of_one_currency_are_summed_into_one_event()
    {
        var gold = new CurrencyRef { id = new EntityRefId("gold") };
        // Two different drop records point to the same currency; the sum must go by the currency,
        // not by the drop's id.
        var drop100 = new CurrencyDropItemRef { id = new EntityRefId("drop_gold_a"), currency = gold };
        var drop50 = new CurrencyDropItemRef { id = new EntityRefId("drop_gold_b"), currency = gold };
        var axe = new EquipmentDropItemRef { id = new EntityRefId("drop_equipment_axe"), item = AnalyticsRig.Item("axe", "cat_weapon"), fusionLevel = 2 };
        var t = _rig.Create().StartEcoTransaction(EcoSource.MysteryBox);
        // 100 + 50 gold become one event with level 150 and the axe gets its own. The extra pair
        // is written into the record as a field.
        t.LogItemsReceived([new(drop100, 100), new(drop50, 50), new(axe, 1)], [new("st3", "chest_1")]);
        Assert.Equal(["eco_source", "eco_source"], _rig.Sink.Names);
        var currency = _rig.Sink.Events[0].record;
        Assert.Equal("gold", currency["st1"]);
        Assert.Equal("currency", currency["st2"]);
        Assert.Equal("150", currency["level"]);
        Assert.Equal("mysterybox", currency["v"]);
        Assert.Equal("chest_1", currency["st3"]);
        Assert.False(currency.ContainsKey("item_stats"));
        var item = _rig.Sink.Events[1].record;
        Assert.Equal("axe", item["st1"]);
        Assert.Equal("cat_weapon", item["st2"]);
        Assert.Equal("1", item["level"]);
        // The stats give the fusion level under "rarity". The trailing comma keeps 2 from also
        // matching 20 or more.
        Assert.Contains("\"rarity\":2,", (string)item["item_stats"]!);
        // Events of one transaction share the same st4, which ties them together.
        Assert.Equal(currency["st4"], item["st4"]);
    }

    /// <summary>
    /// An equipment or currency drop takes the id and category of what it drops, while one without
    /// an item keeps its own id and becomes unknown. An inventory template keeps its own id but
    /// borrows the item's category. A SimpleDropRef is not followed to its item. Stats appear for
    /// the equipment drop with an item and for the template, not for a bare item.
    /// </summary>
    public static TheoryData<EntityRef?, string, string, bool> RecordNames()
    {
        var gold = new CurrencyRef { id = new EntityRefId("gold") };
        var rifle = AnalyticsRig.Item("rifle", "cat_weapon");
        return new()
        {
            { new EquipmentDropItemRef { id = new EntityRefId("drop_equipment_rifle"), item = rifle }, "rifle", "cat_weapon", true },
            { new CurrencyDropItemRef { id = new EntityRefId("drop_gold"), currency = gold }, "gold", "currency", false },
            { new MedKitItemRef { id = new EntityRefId("drop_medkit") }, "drop_medkit", "drop_item", false },
            { new EquipmentDropItemRef { id = new EntityRefId("drop_nothing") }, "drop_nothing", "unknown", false },
            { gold, "gold", "currency", false },
            { rifle, "rifle", "cat_weapon", false },
            { new EquipmentInventoryRef { id = new EntityRefId("inv"), itemRef = rifle }, "inv", "cat_weapon", true },
            { new SimpleDropRef { id = new EntityRefId("simple"), item = gold }, "simple", "unknown", false },
            { new QuestRef { id = new EntityRefId("q") }, "q", "unknown", false },
            { null, "", "unknown", false },
        };
    }

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void Economy_records_are_named_by_the_item_they_drop(EntityRef? record, string id, string category, bool hasStats)
    {
        Assert.Equal(category, GameAnalytics.GetItemAnalyticsCategory(record));
        // A null record has a category, unknown, but its id and stats are not asked for.
        if (record is null) return;
        Assert.Equal(id, GameAnalytics.GetItemAnalyticsId(record));
        Assert.Equal(hasStats ? ["item_stats"] : [], _rig.Create().GetItemStats(record).Select(p => p.Key));
    }

    /// <summary>
    /// The fusion level picks the record from the list: projectile_then_other at level 1 reads the
    /// second entry, so it is no weapon. Level 7 on a list of two still finds a record. An item
    /// without a list is no weapon.
    /// </summary>
    [Theory]
    [InlineData("weapon", 0, true)]
    [InlineData("projectile", 0, true)]
    [InlineData("other", 0, false)]
    [InlineData("none", 0, false)]
    [InlineData("weapon_then_projectile", 7, true)]
    [InlineData("projectile_then_other", 1, false)]
    public void An_item_is_a_weapon_when_its_battle_record_at_its_fusion_level_is_a_weapon_or_a_thrown_projectile(string records, int fusionLevel, bool weapon)
    {
        EntityRef Record(string kind) => kind switch
        {
            "weapon" => new Portable.Reference.Weapons.WeaponRef { id = new EntityRefId("w") },
            "projectile" => new Portable.Reference.Gameplay.ProjectilePropertiesRef { id = new EntityRefId("p") },
            _ => new QuestRef { id = new EntityRefId("o") },
        };
        var item = AnalyticsRig.Item("x");
        item.gameplayConfigRefs = records == "none" ? null : records.Split("_then_").Select(Record).ToList();
        var d = new EquipmentDescriptor(item, fusionLevel, 0);
        Assert.Equal(weapon, GameAnalytics.IsWeapon(d));
        // Gear is the exact opposite of weapon, so an item with no battle record counts as gear.
        Assert.Equal(!weapon, GameAnalytics.IsGear(d));
    }

    /// <summary>
    /// The steps are common, rare, rare at levels 0, 1 and 2. The level is the first step of the
    /// template's rarity plus the offset, kept within the list: rare + 0 = 1, rare + 5 stops at 2,
    /// and common - 1 stops at 0. A rarity that is not among the steps gives 0.
    /// </summary>
    [Theory]
    [InlineData("rarity_rare", 0, 1)]
    [InlineData("rarity_rare", 1, 2)]
    [InlineData("rarity_rare", 5, 2)]
    [InlineData("rarity_common", -1, 0)]
    [InlineData("rarity_epic", 0, 0)]
    public void An_inventory_templates_item_stats_name_the_fusion_level_a_copy_of_it_gets(string rarity, int offset, int level)
    {
        EquipmentRarityGroupRef Rarity(string id, int order) => new() { id = new EntityRefId(id), sortingOrder = order };
        var (common, rare) = (Rarity("rarity_common", 1), Rarity("rarity_rare", 7));
        var item = AnalyticsRig.Item("rifle", "cat_weapon");
        item.fusionSteps = new EquipmentFusionStepRef[]
        {
            new EquipmentFusionDummyStepRef { rarity = common }, new EquipmentFusionDummyStepRef { rarity = rare }, new EquipmentFusionDummyStepRef { rarity = rare },
        };
        // Reuses the common and rare objects from the steps; for rarity_epic it builds a new one
        // that no step refers to.
        var template = new EquipmentInventoryRef
        {
            id = new EntityRefId("t"), itemRef = item, rarityOffset = offset,
            rarity = rarity == "rarity_common" ? common : rarity == "rarity_rare" ? rare : Rarity(rarity, 9),
        };
        Assert.Equal(level, template.FusionLevel());
        var pair = Assert.Single(_rig.Create().GetItemStats(template));
        Assert.Equal("item_stats", pair.Key);
        Assert.Contains("\"rarity\":" + level + ",", (string)pair.Value!);
    }

    /// <summary>
    /// A quest in progress reports current over target as a whole percentage: 3 of 4 is 75 and 1 of
    /// 3 is 33. A target of 0 gives 0 instead of dividing. The status comes first: not started and
    /// completed give 0 and awaiting autoclaim gives 100, while a quest without a condition gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsQuestStatus.InProgress, true, true, 3, 4, 75)]
    [InlineData(AnalyticsQuestStatus.InProgress, true, true, 1, 3, 33)]
    [InlineData(AnalyticsQuestStatus.InProgress, true, true, 1, 0, 0)]
    [InlineData(AnalyticsQuestStatus.NotStarted, true, true, 3, 4, 0)]
    [InlineData(AnalyticsQuestStatus.Completed, true, false, 0, 0, 0)]
    [InlineData(AnalyticsQuestStatus.AwaitingAutoclaim, true, false, 0, 0, 100)]
    [InlineData(AnalyticsQuestStatus.InProgress, false, true, 3, 4, 0)]
    public void Quest_percentages(AnalyticsQuestStatus status, bool hasCondition, bool measured, long current, long target, int percent) =>
        Assert.Equal(percent, GameAnalyticsParams.QuestPercent(new AnalyticsQuest("q", status, hasCondition, measured, current, target)));

    [Fact]
    public void Common_parameter_texts()
    {
        // B comes out first although it was passed second; it has the larger amount. Every entry,
        // the last included, ends in a semicolon.
        Assert.Equal("B:7;A:5;", GameAnalyticsParams.CurrencyText([("A", 5), ("B", 7)]));
        Assert.Equal("music:true;sfx:false;sensitivity:50;aimassistance:true", GameAnalyticsParams.SettingsText(true, false, 50, true));
        // 12345 / 10 = 1234.5, and the half is not rounded up.
        Assert.Equal(1234, GameAnalyticsParams.HundredthsOfMils(12345));
    }
}
