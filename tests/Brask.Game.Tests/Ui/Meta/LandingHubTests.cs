/*
 * Exercises the landing hub and the view models around it: equipment badges, the recommendation
 * banner, perks, the region unlock fanfare, the bottom panel and the chest reward dialog. Fakes
 * replace the models, and the openers handed to the view models append to lists. A test therefore
 * sets some fields, builds the view model, executes a command and reads what was recorded, often
 * just the last entry. The fakes' handlers read their data when called, so state may change after
 * construction. The recording openers return completed tasks, so effects can be asserted straight
 * after a command without awaiting.
 */
using Brask.Game.Services.Localization;
using Utils;
using Brask.Game.App;
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.Equipment;
using Platform.Engine.Reactive;
using Portable.Reference;
using Portable.Reference.Gameplay;
using R3;

namespace Brask.Game.Tests.Ui.Meta;

/// <summary>
/// xUnit creates a new instance for each test case, so the fields below start fresh and Dispose
/// runs after each case.
/// </summary>
public sealed class LandingHubTests : IDisposable
{
    private readonly FakeRootHost _host = new();
    private readonly RootViewModel _root;
    private readonly MetaNavigator _ui = new();
    private readonly FakeProgression _progression = new();
    private readonly ReactiveProperty<bool> _started = new(false);
    /// <summary>
    /// Shared by the openers built in Hub and the equipment fake in Meta, so the entries keep the
    /// order in which the actions happened across all of them.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly GameConfigRef _config;
    /// <summary>
    /// The same two instances sit in both reminder records and are handed back as the dialog's
    /// answer, so an answer matches the record it is compared with.
    /// </summary>
    private readonly GenericDialogResultRef _fight = new() { id = new EntityRefId("fight") };
    private readonly GenericDialogResultRef _other = new() { id = new EntityRefId("other") };
    /// <summary>
    /// Read when the dialog opener runs. Null plays the part of a dialog that ends without a
    /// result.
    /// </summary>
    private GenericDialogResultRef? _answer;
    private bool _betterEquipment, _equipmentReminderAllowed = true;
    /// <summary>
    /// Stays at -1 until the hub calls SetItemEquipMetaDialogState, which lets a test tell "never
    /// recorded" from a recorded 1 or 2.
    /// </summary>
    private int _equipDialogState = -1;
    private bool _questsAvailable;
    private RegionRef? _startedIn;

    public LandingHubTests()
    {
        _root = new RootViewModel(3000, new CameraStackController(), _host.Frames, _host.Clock);
        // A complete configuration in which each reminder has its record and dialog; tests knock
        // out single parts of it before building the hub.
        _config = new GameConfigRef
        {
            tutorialConfigRef = new TutorialConfigRef { equipmentTutorial = new(), equipmentUpgradeTutorial = new(), talentsTutorial = new() },
            checkTalentsConfigRef = new CheckTalentsRef { dialog = new GenericDialogRef { id = new EntityRefId("talents_dialog") }, fight = _fight, talents = _other },
            checkEquipmentConfigRef = new CheckEquipmentRef { checkEquipmentDialog = new GenericDialogRef { id = new EntityRefId("equip_dialog") }, fight = _fight, inventory = _other },
            questsConfigRef = new QuestsConfigRef { lidFeatureLockedHint = "" },
        };
    }

    public void Dispose()
    {
        _root.Dispose();
        _ui.Dispose();
    }

    /// <summary>
    /// The handlers close over the fixture's fields rather than copying them, so a test can flip a
    /// flag after the hub is built. A flag flip raises no change signal by itself; a hub that has
    /// to react to one needs _progression.Notify.
    /// </summary>
    private IMetaModel Meta() => FakeMeta.Create(_progression.Changed,
        ("progression", () => _progression),
        ("configRef", () => _config),
        ("tutorial", () => Fake<ITutorialModel>.Create(("HasFinishedMetaStep", _ => false))),
        ("quests", () => Fake<IQuestsModel>.Create(("IsFeatureAvailable", _ => _questsAvailable), ("IsAnyQuestCompleted", _ => false))),
        ("equipment", () => Fake<IEquipmentMetaModel>.Create(
            ("HasBetterEquipmentToWear", _ => _betterEquipment),
            ("CheckEquipmentReminderCounter", _ => _equipmentReminderAllowed),
            ("IncrementEquipmentReminderCounter", _ => { _log.Add("equipment reminder counted"); return null; }),
            ("SetItemEquipMetaDialogState", a => { _equipDialogState = (int)a[0]!; return null; }))));

    /// <summary>
    /// Builds a hub whose outward actions all end in _log; the caller disposes it. Starting a run
    /// logs first, then sets _started, then stores the region, so whatever reacts to _started runs
    /// before _startedIn is assigned.
    /// </summary>
    private LandingScreenContentViewModel Hub()
    {
        var meta = Meta();
        // Logs the text id rather than a translated text, so the assertions need no localization
        // data.
        ShowLocalizedTextHint hint = id => _log.Add("hint " + id.id);
        return new LandingScreenContentViewModel(DialogsStack.common, _root,
            (stack, _) => { _log.Add("equipment screen in " + stack); return Task.CompletedTask; },
            (stack, _) => { _log.Add("talents screen in " + stack); return Task.CompletedTask; },
            new FakeStarter(_started, (part, region) => { _log.Add("run " + part); _started.Value = true; _startedIn = region; }),
            _ => _log.Add("settings"),
            _ => null!, meta, _ui, () => null!,
            (context, id) => new BadgeEquipmentViewModel(Meta(), context, id),
            () => new BadgeTalentsViewModel(meta),
            (dialog, _, stack, _) => { _log.Add($"dialog {dialog?.id.ToString() ?? "none"} in {stack}"); return Task.FromResult(_answer!); },
            () => Disposable.Empty,
            () => new BadgeQuestsButtonViewModel(meta),
            () => { _log.Add("quests"); return Task.CompletedTask; },
            hint,
            (available, success, lid, canExecute) => new ButtonWithHintViewModel(available, success, lid, canExecute, hint));
    }

    /// <summary>
    /// No talent is affordable and no better item exists here, so no reminder comes between the
    /// press and the run.
    /// </summary>
    [Fact]
    public void Play_starts_the_selected_region_and_the_hub_stays_shut_while_the_run_plays()
    {
        var region = new RegionRef { id = new EntityRefId("B"), orderN = 2, nameLid = "LID_REGION_B" };
        _progression.SelectedRegion = region;
        using var hub = Hub();
        var pressed = 0;
        using var _ = hub.onPlayButtonPressed.Subscribe(_ => pressed++);
        LocalizedStringId? name = null;
        using var names = hub.selectedRegionName.Subscribe(n => name = n);
        Assert.Equal("LID_REGION_B", name?.id);
        var regionPresses = 0;
        using var regions = hub.regionSelectButton.Subscribe(_ => regionPresses++);
        // Pressed once while the hub is open, to have a count that the refused press after the run
        // start must leave at 1.
        Assert.True(hub.regionSelectButton.Execute(Unit.Default));
        hub.startGameplay.Execute(Unit.Default);
        // The region is compared with the very instance that was selected, so this also shows that
        // the selection reached the starter.
        Assert.Equal(("run Common", region), (_log[^1], _startedIn));
        Assert.Equal(1, pressed);
        // The fake starter has set _started to true by now, and Execute returns false for a
        // command that is refused. The inventory button is checked separately because its command
        // sits on the button's view model.
        foreach (var command in new[] { hub.startGameplay, hub.showSettings, hub.showQuests, hub.regionSelectButton })
            Assert.False(command.Execute(Unit.Default));
        Assert.False(hub.inventoryButton.onClick.Execute(Unit.Default));
        Assert.Equal(1, regionPresses);
    }

    /// <summary>
    /// Puts one talent in both the known and the affordable lists, which makes the talents reminder
    /// due on the next play press.
    /// </summary>
    private void Buyable()
    {
        var talent = FakeProgression.Talent("A", 1, 1);
        _progression.Talents.Add(talent);
        _progression.Affordable.Add(talent);
    }

    /// <summary>
    /// Both reminders are due at the first press. The exact one-entry log shows that the talents
    /// reminder wins, that the equipment one does not follow it and that no run starts.
    /// </summary>
    [Fact]
    public void With_a_talent_and_a_better_item_only_the_talents_reminder_shows_and_the_next_press_plays()
    {
        Buyable();
        _betterEquipment = true;
        // With no result from the dialog the flow neither plays nor opens a screen, so the press
        // ends there.
        _answer = null;
        using var hub = Hub();
        hub.startGameplay.Execute(Unit.Default);
        Assert.Equal(new[] { "dialog talents_dialog in 18:0" }, _log);
        Assert.Equal(1, _progression.TalentsReminders);
        Assert.Equal(1, _ui.redirectsBeforeGameplay);
        // The test changes no input between the two presses: it is the state left by the first
        // one, such as the redirect count of 1, that lets this one through.
        hub.startGameplay.Execute(Unit.Default);
        Assert.Equal("run Common", _log[^1]);
        // The count goes back to 0 once a press leads to a run.
        Assert.Equal(0, _ui.redirectsBeforeGameplay);
    }

    // A missing reminder record fails the flow as it is read; a record without its dialog hands the opener nothing.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_reminder_without_its_record_fails_as_it_is_read_and_one_without_its_dialog_hands_the_opener_nothing(bool talents, bool recordMissing)
    {
        // Damages one of the two records and leaves the other whole, so the outcome depends on the
        // flow under test alone.
        if (talents)
        {
            if (recordMissing) _config.checkTalentsConfigRef = null;
            else _config.checkTalentsConfigRef!.dialog = null;
        }
        else
        {
            if (recordMissing) _config.checkEquipmentConfigRef = null;
            else _config.checkEquipmentConfigRef!.checkEquipmentDialog = null;
        }
        // A result that is neither the fight nor the other answer, so a flow that gets past the
        // opener has nothing further to do.
        _answer = new GenericDialogResultRef();
        using var hub = Hub();
        // Calls the flow directly instead of pressing play: no reminder is due in this setup, so a
        // press would go straight to the run.
        var flow = talents ? hub.ShowTalentsDialog() : hub.ShowEquipDialog();
        if (recordMissing)
        {
            // The failure is stored in the returned task instead of being thrown at the call, and
            // Task.Exception wraps it, hence InnerException. The empty log shows that the record
            // is read before the opener is reached.
            Assert.True(flow.IsFaulted);
            Assert.IsType<NullReferenceException>(flow.Exception!.InnerException);
            Assert.Empty(_log);
        }
        else
        {
            Assert.True(flow.IsCompletedSuccessfully);
            // The opener is still called, with a null dialog, which the logging delegate in Hub
            // writes as "none".
            Assert.Equal(["dialog none in 18:0"], _log);
        }
    }

    /// <summary>
    /// The fight answer records state 1 and plays; the other answer records 2 and opens the
    /// equipment screen. An answer matching neither records nothing, so the state keeps its initial
    /// -1 and the dialog itself is the last entry.
    /// </summary>
    [Theory]
    [InlineData("fight", 1, "run Common")]
    [InlineData("other", 2, "equipment screen in 1:1")]
    [InlineData(null, -1, "dialog equip_dialog in 18:0")]
    public void The_equipment_reminders_outcome_records_its_state_and_plays_or_opens_the_equipment(string? answer, int state, string last)
    {
        _betterEquipment = true;
        _answer = answer switch { "fight" => _fight, "other" => _other, _ => new GenericDialogResultRef() };
        using var hub = Hub();
        hub.startGameplay.Execute(Unit.Default);
        Assert.Equal(state, _equipDialogState);
        Assert.Equal(last, _log[^1]);
        // The fight row expects a run, so it searches an empty array and passes trivially. The
        // other two rows search the whole log, because a run started before the last entry would
        // escape the check above.
        Assert.DoesNotContain("run Common", answer == "fight" ? Array.Empty<string>() : _log.ToArray());
    }

    /// <summary>
    /// A better item is present, so the counter's refusal is the one thing that holds the reminder
    /// back. The exact log also shows that a reminder not shown is not counted.
    /// </summary>
    [Fact]
    public void A_reminder_whose_counter_is_used_up_is_not_shown()
    {
        _betterEquipment = true;
        _equipmentReminderAllowed = false;
        using var hub = Hub();
        hub.startGameplay.Execute(Unit.Default);
        Assert.Equal(new[] { "run Common" }, _log);
    }

    [Fact]
    public void Another_open_dialog_disables_the_hubs_commands_until_it_closes()
    {
        using var hub = Hub();
        Assert.True(hub.hubAvailable.CurrentValue);
        // Any dialog in the same root would serve; this one is unrelated to the hub and gets the
        // host's clock, so the test controls its time.
        var other = new LevelUpFanfareViewModel(new FakeLandingMetaModel(), _ => Array.Empty<IDisposable>(),
            new MetaExperienceRef { levelupFanfareAnimationStartDelayMS = 1000, levelupFanfareAnimationStepMS = 1000 }, 2, 1, _host.Clock);
        // The task is discarded, not awaited, because the dialog has to stay open while the next
        // two commands are tried.
        _host.OnMain(() => _ = _root.ShowDialog(other, false, CancellationToken.None));
        Assert.False(hub.showSettings.Execute(Unit.Default));
        Assert.False(hub.talentsButton.onClick.Execute(Unit.Default));
        // No view is bound, so the test sends both signals itself: the request to close and the
        // report that closing has finished.
        _host.OnMain(() => { other.close.Execute(Unit.Default); other.closed.OnNext(Unit.Default); });
        // Runs host frames before the check, so the root can finish removing the dialog and the
        // hub can become available again.
        _host.Frame(3);
        Assert.True(hub.showSettings.Execute(Unit.Default));
    }

    /// <summary>
    /// Nothing is bought at first, so the press gives the hint. Buying a talent unlocks the talents
    /// button alone: the inventory button still answers with its own hint at the end.
    /// </summary>
    [Fact]
    public void Locked_talents_show_their_hint_and_one_bought_talent_opens_them()
    {
        using var hub = Hub();
        hub.talentsButton.onClick.Execute(Unit.Default);
        Assert.Equal("hint LID_TALENTS_LOCKED", _log[^1]);
        var talent = FakeProgression.Talent("A", 1, 1);
        _progression.Talents.Add(talent);
        _progression.Purchased.Add(talent);
        // Sent after both lists are edited, so the hub re-evaluates with the talent known and
        // purchased.
        _progression.Notify();
        hub.talentsButton.onClick.Execute(Unit.Default);
        Assert.Equal("talents screen in 1:1", _log[^1]);
        hub.inventoryButton.onClick.Execute(Unit.Default);
        Assert.Equal("hint LID_INVENTORY_LOCKED", _log[^1]);
    }

    /// <summary>
    /// Calls the static checks with a null configuration. They return a plain value, not a task, so
    /// the exception comes straight out of the call, unlike in the reminder flows.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Button_availability_without_the_tutorial_configuration_fails_as_it_is_read(bool talents)
    {
        var meta = Meta();
        Assert.Throws<NullReferenceException>(() => talents
            ? LandingScreenContentViewModel.IsTalentsAvailable(meta, _ui, null)
            : LandingScreenContentViewModel.IsInventoryAvailable(meta, _ui, null));
    }

    [Fact]
    public void Locked_quests_with_an_empty_hint_do_nothing_and_open_quests_show_the_window()
    {
        using var hub = Hub();
        hub.showQuests.Execute(Unit.Default);
        Assert.Empty(_log);
        // Flipped without a change signal, so the second press can succeed only because
        // availability is asked for at the time of the press.
        _questsAvailable = true;
        hub.showQuests.Execute(Unit.Default);
        Assert.Equal(new[] { "quests" }, _log);
    }

    /// <summary>
    /// Listens on the navigator, not on the hub's own signal of the same name, because the
    /// navigator is what code outside the hub can observe.
    /// </summary>
    [Fact]
    public void The_play_press_is_signalled_to_the_menu_tutorial()
    {
        var presses = 0;
        using var _ = _ui.onPlayButtonPressed.Subscribe(_ => presses++);
        using var hub = Hub();
        hub.startGameplay.Execute(Unit.Default);
        Assert.Equal(1, presses);
    }

    /// <summary>
    /// Checks the reference data itself, not a view model. Abilities and monsters share one set of
    /// ids, so with region 1 featuring x, a later region featuring x as either kind fails.
    /// </summary>
    [Fact]
    public void Each_regions_unlock_fanfare_introduces_abilities_and_monsters_no_earlier_region_introduced()
    {
        var seen = new HashSet<string>();
        // Sorted by orderN so that "earlier" means the order of the regions and a failure names
        // the later of two clashing regions.
        var regions = MetaRig.Reference.GetAll<RegionRef>().OrderBy(r => r.orderN).ToList();
        // Guards against an empty or nearly empty data set, with which the loop below would pass
        // without checking anything.
        Assert.True(regions.Count >= 3, $"only {regions.Count} regions");
        foreach (var region in regions)
        {
            // A missing list counts as empty, so a region may feature just one kind, but the next
            // check rejects a region with neither.
            var featured = (region.featuredAbilities ?? new()).Select(a => a!.id.id!).Concat((region.featuredMonsters ?? new()).Select(m => m!.id.id!)).ToList();
            Assert.NotEmpty(featured);
            foreach (var id in featured) Assert.True(seen.Add(id), $"{region.id.id} features {id} again");
        }
    }
}

public sealed class BadgeAndBannerTests
{
    /// <summary>
    /// The three conditions a badge can depend on, as the rows of the theory below set them.
    /// </summary>
    private sealed record Badges(bool levelUp, bool recommended, bool fusion);

    /// <summary>
    /// The level-up and recommended flags answer both the "any item" and the single-item question,
    /// so a row need not know which one its context asks. The "get_" names are the accessor names
    /// of the model's properties.
    /// </summary>
    private static IBadgesModel Model(Badges b) => Fake<IBadgesModel>.Create(
        ("get_levelUpBadgesModel", _ => Fake<ILevelUpBadgesModel>.Create(("IsAnyLevelUpReady", _ => b.levelUp), ("IsLevelUpReady", _ => b.levelUp))),
        ("get_equipBadgesModel", _ => Fake<IEquipBadgesModel>.Create(("IsAnyRecommendedToEquip", _ => b.recommended), ("IsRecommendedToEquip", _ => b.recommended))),
        ("get_fusionBadgesModel", _ => Fake<IFusionBadgesModel>.Create(("IsAnyFusionAvailable", _ => b.fusion))));

    /// <summary>
    /// For the inventory button the order is level-up, recommended, fusion: with all three set it
    /// shows LevelUpReady, without level-up RecommendedToEquip, and with fusion alone
    /// FusionAvailable. Other contexts look at fewer flags: inventory items skip a ready level-up
    /// and show the recommendation. Context 9 gives None even with all flags set. The item id 7 is
    /// arbitrary, as the fakes ignore it.
    /// </summary>
    [Theory]
    [InlineData(BadgeContexts.LandingScreenInventoryButton, true, true, true, BadgeEquipmentViewModel.Badges.LevelUpReady)]
    [InlineData(BadgeContexts.LandingScreenInventoryButton, false, true, true, BadgeEquipmentViewModel.Badges.RecommendedToEquip)]
    [InlineData(BadgeContexts.LandingScreenInventoryButton, false, false, true, BadgeEquipmentViewModel.Badges.FusionAvailable)]
    [InlineData(BadgeContexts.LandingScreenInventoryButton, false, false, false, BadgeEquipmentViewModel.Badges.None)]
    [InlineData(BadgeContexts.EquipmentScreenFusionButton, true, true, true, BadgeEquipmentViewModel.Badges.FusionAvailable)]
    [InlineData(BadgeContexts.InventoryItems, true, true, false, BadgeEquipmentViewModel.Badges.RecommendedToEquip)]
    [InlineData(BadgeContexts.ItemDetailsDialogLevelUp, true, true, true, BadgeEquipmentViewModel.Badges.Attention)]
    [InlineData(BadgeContexts.ItemDetailsDialogEquip, true, true, true, BadgeEquipmentViewModel.Badges.Attention)]
    [InlineData((BadgeContexts)9, true, true, true, BadgeEquipmentViewModel.Badges.None)]
    public void The_context_picks_the_first_matching_badge(BadgeContexts context, bool levelUp, bool recommended, bool fusion, BadgeEquipmentViewModel.Badges expected) =>
        Assert.Equal(expected, BadgeEquipmentViewModel.ForContext(Model(new Badges(levelUp, recommended, fusion)), context, 7));

    [Fact]
    public void A_fusion_card_chosen_or_locked_shows_no_badge_and_an_empty_slot_shows_none()
    {
        // The change signal fires once on subscription and completes, so the later badge change
        // can come only from the main property.
        var meta = FakeMeta.Create(Observable.Return(Unit.Default), ("badgesModel", () => Fake<IBadgesModel>.Create(
            ("get_fusionBadgesModel", _ => Fake<IFusionBadgesModel>.Create(("IsAnyFusionAvailableFor", _ => true))),
            ("get_levelUpBadgesModel", _ => Fake<ILevelUpBadgesModel>.Create(("IsLevelUpReady", _ => true))))));
        var main = new ReactiveProperty<bool>(false);
        using var card = BadgeEquipmentViewModel.ForFusionDialog(meta, main, Observable.Return(false), Observable.Return(false), 3);
        Assert.Equal(BadgeEquipmentViewModel.Badges.FusionAvailable, card.badge.CurrentValue);
        // Same card, same available fusion: the badge has to follow this input live, without the
        // card being rebuilt.
        main.Value = true;
        Assert.Equal(BadgeEquipmentViewModel.Badges.None, card.badge.CurrentValue);
        // The fake reports a level-up for any id, so None here comes from the slot's false flag
        // and not from the id 0.
        using var empty = BadgeEquipmentViewModel.ForEquipmentSlot(meta, Observable.Return((false, 0L)));
        Assert.Equal(BadgeEquipmentViewModel.Badges.None, empty.badge.CurrentValue);
        using var full = BadgeEquipmentViewModel.ForEquipmentSlot(meta, Observable.Return((true, 5L)));
        Assert.Equal(BadgeEquipmentViewModel.Badges.LevelUpReady, full.badge.CurrentValue);
    }

    /// <summary>
    /// The slot name ends the banner text id, and the equipment fake matches on that ending: an
    /// item made for "armor" gets LID_BANNER_armor and fits the slot whose id is "armor".
    /// </summary>
    private static EquipmentItemRef Item(string id, int categoryOrder, int order, string slot) =>
        new() { id = new EntityRefId(id), sortingOrder = order, category = new EquipmentItemCategoryRef { id = new EntityRefId("c" + categoryOrder), sortingOrder = categoryOrder, recommendedBannerLid = "LID_BANNER_" + slot } };

    /// <summary>
    /// Holds the caller's lists, not copies: removing an item changes the next answer, and banner
    /// states land in the caller's log. A slot missing from worn counts as empty.
    /// </summary>
    private static IEquipmentMetaModel Equipment(List<(long id, EquipmentDescriptor d)> items, Dictionary<string, long> worn, List<string> banner)
    {
        var slots = new[] { "weapon", "armor" }.Select(n => new EquipmentSlotRef { id = new EntityRefId(n) }).ToList();
        return Fake<IEquipmentMetaModel>.Create(
            ("GetEquipmentSlots", _ => slots),
            ("GetSlotContent", a => worn.TryGetValue(((EquipmentSlotRef)a[0]!).id.id!, out var id) ? (true, id) : (false, 0L)),
            ("GetEquipmentInfo", a =>
            {
                // A failed search yields the default tuple with id 0, which is reported as not
                // found, so test items need non-zero ids.
                var found = items.FirstOrDefault(i => i.id == (long)a[0]!);
                // Writing into the argument array is how the handler hands back the method's
                // second argument.
                a[1] = found.d;
                return found.id != 0;
            }),
            ("GetEquipment", _ => items),
            ("IsSlotForEquipment", a => ((EquipmentItemRef)a[1]!).category!.recommendedBannerLid!.EndsWith(((EquipmentSlotRef)a[0]!).id.id!)),
            ("SetMetaBannerState", a => { banner.Add("state " + a[0]); return null; }));
    }

    /// <summary>
    /// Item 1 is worn with values 3 and 0. Item 2 loses with 2 against 3, in spite of its higher
    /// second value 5. Items 3 and 4 both beat it with 4, and 4 wins by 2 against 0. Item 5 fits
    /// the empty armor slot but has category order 0 against 1, so it comes up only once 3 and 4
    /// are gone, its item order of 9 notwithstanding.
    /// </summary>
    [Fact]
    public void The_banner_recommends_by_category_then_fusion_upgrade_and_item_order_and_skips_worn_and_weaker_items()
    {
        var items = new List<(long, EquipmentDescriptor)>
        {
            (1, new(Item("worn", 1, 1, "weapon"), 3, 0)),
            (2, new(Item("weaker", 1, 1, "weapon"), 2, 5)),
            (3, new(Item("better", 1, 1, "weapon"), 4, 0)),
            (4, new(Item("better_upgraded", 1, 1, "weapon"), 4, 2)),
            (5, new(Item("armor", 0, 9, "armor"), 1, 0)),
        };
        var log = new List<string>();
        var equipment = Equipment(items, new() { ["weapon"] = 1 }, log);
        Assert.Equal(4, EquipmentRecommendationBannerViewModel.Recommend(equipment).id);
        items.RemoveAll(i => i.Item1 is 3 or 4);
        // An empty fitting slot takes any fitting item.
        Assert.Equal(5, EquipmentRecommendationBannerViewModel.Recommend(equipment).id);
        items.RemoveAll(i => i.Item1 == 5);
        // Just the worn and the weaker weapon are left; an id of 0 means there is nothing to
        // recommend.
        Assert.Equal(0, EquipmentRecommendationBannerViewModel.Recommend(equipment).id);
    }

    [Fact]
    public void A_click_without_a_recommendation_only_records_the_banner_state()
    {
        var log = new List<string>();
        var equipment = Equipment(new(), new(), log);
        var meta = FakeMeta.Create(Observable.Return(Unit.Default), ("equipment", () => equipment));
        using var banner = new EquipmentRecommendationBannerViewModel(meta, id => id, (_, _) => { log.Add("screen"); return Task.CompletedTask; },
            (_, _, _) => { log.Add("details"); return Task.CompletedTask; });
        // Starts as true so that the check fails if the subscription delivers no value.
        var enabled = true;
        using var _ = banner.isEnabled.Subscribe(v => enabled = v);
        Assert.False(enabled);
        // With no item the caption is an empty id, which the hub's text binding can look up.
        LocalizedStringId? caption = null;
        using var captions = banner.recommendationLid.Subscribe(l => caption = l);
        Assert.Equal(new LocalizedStringId("", ""), caption);
        banner.onClicked.Execute(Unit.Default);
        // The exact log shows that the click stored state 1 and that neither the screen nor the
        // details opener ran.
        Assert.Equal(new[] { "state 1" }, log);
    }

    /// <summary>
    /// Channels are hex bytes divided by 255: 88 is 136, and 136 / 255 rounds to 0.533. A missing
    /// colour and one that cannot be parsed both give magenta, with alpha 1 in all rows.
    /// </summary>
    [Theory]
    [InlineData("#FF8800", 1f, 0.533f, 0f)]
    [InlineData("not a colour", 1f, 0f, 1f)]
    [InlineData(null, 1f, 0f, 1f)]
    public void A_perk_shows_its_rarity_colour_or_magenta(string? color, float r, float g, float b)
    {
        var perk = new EquipmentPerkRef { rarity = new EquipmentRarityGroupRef { color = color }, descriptionLid = "LID_PERK", modifiers = new() };
        var c = PerkViewModel.GetRarityColor(perk);
        Assert.Equal((r, g, b, 1f), (c.R, MathF.Round(c.G, 3), c.B, c.A));
        using var active = new PerkViewModel(perk, new Brask.Game.Tests.Ui.Meta.Widgets.NoTexts(), true);
        using var locked = new PerkViewModel(perk, new Brask.Game.Tests.Ui.Meta.Widgets.NoTexts(), false);
        Assert.Equal(PerkViewModel.ActiveIcon, active.iconPath.CurrentValue);
        Assert.Equal(PerkViewModel.LockedIcon, locked.iconPath.CurrentValue);
    }
}

public sealed class RegionUnlockFanfareTests : IDisposable
{
    private readonly TooltipManager _tooltips;
    /// <summary>
    /// Tooltips in creation order, so a test can count them and hide one as its view would.
    /// </summary>
    private readonly List<ITooltipViewModel> _created = new();

    public RegionUnlockFanfareTests()
    {
        var factory = new TooltipFactory();
        // The factory is looked up by context type, so it must be registered before a fanfare asks
        // the manager for a tooltip.
        factory.Register<RegionUnlockFanfareViewModel.FeaturedItemTooltip.Context>(c =>
        {
            var vm = new RegionUnlockFanfareViewModel.FeaturedItemTooltip.ViewModel(c.nameLid, c.descriptionLid);
            // Confirms destruction at once. Nothing else in this fixture reports it, and the
            // manager would be left waiting for the tooltip to go.
            vm.destroy.Subscribe(_ => vm.onDestroyed.OnNext(Unit.Default));
            _created.Add(vm);
            return vm;
        });
        _tooltips = new TooltipManager(factory);
    }

    public void Dispose() => _tooltips.Dispose();

    /// <summary>
    /// Without featured items one list is null and the other empty, so a single region covers both
    /// forms of "nothing to show".
    /// </summary>
    private static RegionRef Region(bool featured) => new()
    {
        id = new EntityRefId("region_2"), orderN = 2, nameLid = "LID_REGION_2", previewImage = "preview",
        featuredAbilities = featured ? new() { new AbilityRef { id = new EntityRefId("shield"), image = "icon", name = "LID_SHIELD", description = "LID_SHIELD_DESC" } } : null,
        featuredMonsters = featured ? new() { new BotAssemblyRef { id = new EntityRefId("spitter"), iconPath = "bot", monsterNameLid = "LID_SPITTER" } } : new(),
    };

    /// <summary>
    /// The back key reaches the fanfare's close only when no tooltip is open: the count stays 0 on
    /// the first press and becomes 1 on the second.
    /// </summary>
    [Fact]
    public void The_back_key_leaves_the_fanfare_open_while_a_tooltip_is_open()
    {
        using var fanfare = new RegionUnlockFanfareViewModel(Region(true), _tooltips);
        var closes = 0;
        using var _ = fanfare.close.AsObservable().Subscribe(_ => closes++);
        fanfare.newAbilities[0].showTooltip.Execute(Unit.Default);
        // A repeated request for the same item must not create a second tooltip, which
        // Assert.Single checks.
        fanfare.newAbilities[0].showTooltip.Execute(Unit.Default);
        Assert.True(fanfare.isAnyTooltipExists.CurrentValue);
        Assert.Single(_created);
        fanfare.OnBackButtonPressed();
        Assert.Equal(0, closes);
        _created[0].hide.Execute(Unit.Default);
        // Hiding twice must do no harm, and the flag still has to end up false.
        _created[0].hide.Execute(Unit.Default);
        Assert.False(fanfare.isAnyTooltipExists.CurrentValue);
        fanfare.OnBackButtonPressed();
        Assert.Equal(1, closes);
    }

    [Fact]
    public void The_featured_items_are_owned_selection_collections_in_list_order_released_with_the_fanfare()
    {
        var region = Region(true);
        region.featuredAbilities!.Add(new AbilityRef { id = new EntityRefId("dash"), image = "icon_dash", name = "LID_DASH" });
        var fanfare = new RegionUnlockFanfareViewModel(region, _tooltips);
        // The cast to object makes the assertion test the runtime type, whatever type the property
        // declares.
        var abilities = Assert.IsAssignableFrom<IDisposableSelectionCollectionModel<RegionUnlockFanfareViewModel.FeaturedItemViewModel>>((object)fanfare.newAbilities);
        var monsters = Assert.IsAssignableFrom<IDisposableSelectionCollectionModel<RegionUnlockFanfareViewModel.FeaturedItemViewModel>>((object)fanfare.newMonsters);
        Assert.Equal(new[] { "icon", "icon_dash" }, abilities.Select(a => a.iconPath));
        Assert.Equal(new[] { "bot" }, monsters.Select(m => m.iconPath));
        // Copied before the fanfare is disposed, so the final check does not have to enumerate a
        // released collection.
        var items = abilities.Concat(monsters).ToList();
        fanfare.Dispose();
        Assert.All(items, item => Assert.True(item.IsDisposed));
    }

    // One item per entry of the list: an absent entry is not skipped but fails where its icon is read.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_absent_featured_entry_fails_the_fanfare(bool ability)
    {
        var region = Region(true);
        // The null goes before the valid ability but after the valid monster, so the failure does
        // not depend on where in the list the gap is.
        if (ability) region.featuredAbilities!.Insert(0, null!);
        else region.featuredMonsters!.Add(null!);
        Assert.Throws<NullReferenceException>(() => new RegionUnlockFanfareViewModel(region, _tooltips));
    }

    [Fact]
    public void A_region_without_featured_items_hides_both_sections_and_names_its_contexts()
    {
        using var fanfare = new RegionUnlockFanfareViewModel(Region(false), _tooltips);
        Assert.False(fanfare.isNewAbilitiesVisible || fanfare.isNewMonstersVisible || fanfare.isNewAbilitiesOrNewMonstersVisible);
        Assert.Equal((2, "LID_REGION_2", "preview"), (fanfare.regionNumber, fanfare.regionNameLid.id, fanfare.background));
        // The text form joins the context's parts with colons, and the null second argument shows
        // up as _null_.
        var context = new RegionUnlockFanfareViewModel.FeaturedItemTooltip.Context(new AbilityRef { id = new EntityRefId("shield") }, null, "");
        Assert.Equal("Context:shield:_null_:_empty_id_", context.ToString());
    }
}

public sealed class BottomPanelTests
{
    [Fact]
    public void The_home_and_quests_tabs_follow_the_menus_tab_and_the_shop_tab_does_nothing()
    {
        using var ui = new MetaNavigator();
        var meta = FakeMeta.Create(Observable.Return(Unit.Default), ("configRef", () => new GameConfigRef()));
        var root = Fake<IRootViewModel>.Create(("get_changed", _ => Observable.Return(Unit.Default)));
        var hints = new List<string>();
        using var panel = new BottomPanelViewModel(meta, ui, root, (selected, highlighted, select, tab) =>
            new BottomPanelTabViewModel(selected, highlighted, select, tab, meta, id => hints.Add(id.id), ui));
        // Returns the last value delivered during the subscription and unsubscribes at once. A
        // source that delivers nothing at that moment reads as false.
        bool Latest(Observable<bool> o) { var v = false; using (o.Subscribe(x => v = x)) { } return v; }
        Assert.True(Latest(panel.homeTab.isSelected));
        panel.questsTab.Select();
        Assert.Equal(MainMenuTab.Quests, ui.selectedBottomTab);
        Assert.True(Latest(panel.questsTab.isSelected));
        Assert.False(Latest(panel.homeTab.isHighlighted));
        panel.homeTab.Select();
        Assert.Equal(MainMenuTab.Home, ui.selectedBottomTab);
        // Home was selected just before, so an unchanged tab together with the empty hint list
        // shows that the press had no effect.
        panel.shopTab.Select();
        Assert.Equal(MainMenuTab.Home, ui.selectedBottomTab);
        Assert.Empty(hints);
    }
}

/// <summary>
/// Shares its xUnit collection with the chest tests, which also create an engine world, so the two
/// classes do not run in parallel.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BottomPanelHighlightTests
{
    /// <summary>
    /// The mask ends up at the last value sent, so true followed by false leaves it disabled.
    /// </summary>
    [Theory]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new[] { false, true }, true)]
    public void The_highlight_masks_clipping_follows_the_tabs_highlight(bool[] values, bool clipping)
    {
        using var world = new Platform.Engine.World();
        // A subject replays nothing, so the mask receives just the values sent after Bind.
        var highlighted = new Subject<bool>();
        var meta = FakeMeta.Create(Observable.Return(Unit.Default), ("configRef", () => new GameConfigRef()));
        using var ui = new MetaNavigator();
        using var tab = new BottomPanelTabViewModel(Observable.Return(false), highlighted, null, null, meta, _ => { }, ui);
        var view = new Platform.Engine.SceneObject("Highlight").AddComponent<BottomPanelButtonHiglightMaskView>();
        // The mask is attached by hand and has to be in place before values arrive, since the
        // binding switches it.
        view.targetMask = view.SceneObject.AddComponent<Platform.Engine.UI.RectMask2D>();
        var bindings = new List<IDisposable>();
        view.Bind(tab, new Brask.Game.Ui.Binding.TypedBinder(), bindings);
        foreach (var v in values) highlighted.OnNext(v);
        Assert.Equal(clipping, view.targetMask.Enabled);
        foreach (var b in bindings) b.Dispose();
        // Sends the opposite value after the bindings are disposed; the mask keeping its state
        // shows that the view no longer listens.
        highlighted.OnNext(!clipping);
        Assert.Equal(clipping, view.targetMask.Enabled);
    }
}

/// <summary>An awarded chest through the hub's chest wiring: the logged reward dialog one above the offer layer, the chest reported as "st3".</summary>
[Collection(EngineCollection.Name)]
public sealed class ChestRewardTests
{
    [Fact]
    public void An_awarded_chest_opens_its_logged_reward_dialog_one_above_the_offer_layer_and_reports_the_chest_as_st3()
    {
        using var world = new Platform.Engine.World();
        // Not replayed to late subscribers, so the award must be sent after the landing view model
        // exists.
        var awarded = new Subject<ChestClaimResult>();
        var analytics = new RecordingAnalytics();
        var shown = new List<(DialogsStack Stack, string Caption, IDictionary<EntityRefId, long> Rewards)>();
        var log = new FakeEngineLog();
        // Wraps the recording opener with the logging step, so one award leaves a trace both in
        // shown and in the engine log.
        var dialog = Brask.Game.Ui.Meta.Chests.ChestRewards.Dialog(
            (stack, caption, rewards, _) => { shown.Add((stack, caption.id, rewards)); return Task.CompletedTask; }, log);
        using var landing = new LandingScreenViewModel((_, _) => Task.CompletedTask, new FakeStarter(new ReactiveProperty<bool>(false)),
            new FakeLandingMetaModel().Meta(awarded), dialog, (_, _, _) => Task.CompletedTask, analytics, (_, _) => Task.CompletedTask);

        awarded.OnNext(new ChestClaimResult(new Dictionary<EntityRefId, long> { [new EntityRefId("sc")] = 40 }, new EntityRefId("chest_1")));

        var opened = Assert.Single(shown);
        Assert.Equal((DialogsStack.offer.nextStack, "LID_REWARD_CAPTION"), (opened.Stack, opened.Caption));
        Assert.Equal(40, opened.Rewards[new EntityRefId("sc")]);
        Assert.Contains("Chest reward: sc x40", log.Texts(Brask.Game.App.Root.LogType.Log));
        // Looks for the chest id among the key-value arguments of a "Received" event without
        // fixing its full name or its other arguments.
        Assert.Contains(analytics.Events, e => e.name.Contains("Received") && e.args.Any(a => a is IEnumerable<KeyValuePair<string, object?>> p && p.Any(kv => kv.Key == "st3" && (string?)kv.Value == "chest_1")));
    }
}
