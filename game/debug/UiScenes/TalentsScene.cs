/*
 * Shows the talents screen or the region fanfare over a sample player whose progression lives in
 * memory. Both builders start with Setup, which creates the shell window, the progression and the
 * texts, then register their templates and show a dialog on the shell's root. The screen reads the
 * player through SampleMeta, a proxy that leads to SampleProgression. A purchase changes the
 * Purchased set and signals the shared change stream, which is how view models learn to refresh.
 */
using System.Reflection;
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Talents;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.Reactive;
using Portable.Reference;
using Portable.Reference.Gameplay;
using R3;

namespace Brask.Game.Debug.UiScenes;

/// <summary>
/// The talents screen alone over a sample player of level 3: the first talent bought, the second for sale, the
/// third locked by level, a premium talent at level 3. Buying pays nothing and logs.
/// </summary>
public sealed class TalentsScene
{
    public const string Name = "talents";
    public const string RegionFanfare = "region-fanfare";

    public ShellScene Shell = null!;
    /// <summary>
    /// Holds the talents and the purchases, and also the meta model that the view models are given.
    /// </summary>
    public SampleProgression Progression = null!;
    public TooltipManager Tooltips = null!;

    public static TalentsScene Build(World world)
    {
        var s = Setup(world);
        // Done before the dialog is shown, since the screen's views are made from these templates.
        TalentsTemplates.EnsureRegistered(world.Resources);
        var meta = s.Progression.Meta;
        var ui = new MetaNavigator();
        var factory = new TooltipFactory();
        // The factory picks a view model by context type, so the registration must exist before a
        // tooltip is asked for. The price delegate ignores its arguments and returns a button that
        // charges nothing.
        factory.Register<TalentTooltip.Context>(c => new TalentTooltip.ViewModel(c.TalentRef!, meta, ui, (_, _, _) => new SamplePriceButton(), s.Shell.Localization));
        s.Tooltips = new TooltipManager(factory);
        // The nested delegates build the screen from the outside in: a row element makes list
        // items, and those make the talent items. They share one meta model and navigator, so a
        // purchase made in a tooltip reaches the items through the same change stream.
        var screen = new TalentsScreenViewModel(meta, ui, s.Tooltips, Brask.Game.Ui.Shell.DialogsStack.common.nextStack, () => new TopBarLevelInfoViewModel(meta),
            (_, _) => new NoCurrencies(),
            data => new TalentsScreenElementViewModel(meta, ui, data, t => new TalentsListItemViewModel(ui, t, x => new TalentsItemViewModel(meta, x), s.Tooltips)));
        // The continuation runs however the task ends, so the line is logged after a failure or
        // cancellation as well as a normal close.
        _ = s.Shell.Root.ShowDialog(screen, true, CancellationToken.None).ContinueWith(_ => EngineLog.Info("Talents scene: closed"), TaskScheduler.Current);
        return s;
    }

    /// <summary>The region fanfare of a sample region with two abilities and one monster.</summary>
    public static TalentsScene BuildRegionFanfare(World world)
    {
        var s = Setup(world);
        s.Shell.Localization
            .Add("en", "LID_REGION_2", "Foundry")
            .Add("en", "LID_ABILITY_SHIELD_DESC", "A shield that soaks the next hit.");
        RegionUnlockFanfareTemplates.EnsureRegistered(world.Resources);
        var factory = new TooltipFactory();
        // The tooltip here needs just the name and description ids carried by its context, not the
        // meta model.
        factory.Register<RegionUnlockFanfareViewModel.FeaturedItemTooltip.Context>(c => new RegionUnlockFanfareViewModel.FeaturedItemTooltip.ViewModel(c.nameLid, c.descriptionLid));
        s.Tooltips = new TooltipManager(factory);
        // Built by hand in place of reference data. The lists of abilities and monsters fill the
        // two sections of the fanfare, and the order number is 2 to match the region's id.
        var region = new RegionRef
        {
            id = new EntityRefId("region_2"), orderN = 2, nameLid = "LID_REGION_2", previewImage = "preview_region_2",
            featuredAbilities = new() { new AbilityRef { id = new EntityRefId("ability_shield"), image = "icon_shield", name = "LID_ABILITY_SHIELD", description = "LID_ABILITY_SHIELD_DESC" },
                new AbilityRef { id = new EntityRefId("ability_dash"), image = "icon_dash", name = "LID_ABILITY_DASH", description = "LID_ABILITY_DASH_DESC" } },
            featuredMonsters = new() { new BotAssemblyRef { id = new EntityRefId("bot_spitter"), iconPath = "icon_spitter", monsterNameLid = "LID_BOT_SPITTER", monsterDescriptionLid = "LID_BOT_SPITTER_DESC" } },
        };
        // Takes the region directly, so the progression's region methods need not return real data
        // for this scene.
        var fanfare = new RegionUnlockFanfareViewModel(region, s.Tooltips);
        _ = s.Shell.Root.ShowDialog(fanfare, true, CancellationToken.None).ContinueWith(_ => EngineLog.Info("Region fanfare scene: closed"), TaskScheduler.Current);
        return s;
    }

    private static TalentsScene Setup(World world)
    {
        // The shell comes first because the texts below are added to its localization.
        var s = new TalentsScene { Shell = ShellScene.Create(world), Progression = new SampleProgression() };
        s.Shell.Localization
            .Add("en", "LID_BUTTON_TALENTS", "Talents")
            .Add("en", "LID_RESULT_LEVEL", "Level {0}")
            .Add("en", "LID_TALENT_BUY", "Buy for {0}")
            .Add("en", "LID_TALENT_NEEDS_LEVEL", "Needs level {0}")
            .Add("en", "LID_TALENT_NEEDS_PREVIOUS", "Buy the talent before it first")
            .Add("en", "LID_TALENT_OWNED", "Owned")
            .Add("en", "LID_REGION_UNLOCKED", "Region {0} unlocked")
            .Add("en", "LID_REGION_NEW_ABILITIES", "New abilities")
            .Add("en", "LID_REGION_NEW_MONSTERS", "New monsters")
            .Add("en", "LID_BUTTON_CONTINUE", "Continue");
        // Names are made from the ids: talent_quick_hands becomes "quick hands". The descriptions
        // share one sentence. The text ids must match those that the Talent helper composes.
        foreach (var t in s.Progression.Talents)
            s.Shell.Localization.Add("en", t.lidName!, t.id.id!.Replace("talent_", "").Replace('_', ' ')).Add("en", t.lidDescription!, "A lasting bonus of the sample player.");
        return s;
    }

    /// <summary>Pays nothing: a tap reports the payment.</summary>
    private sealed class SamplePriceButton : IPriceButtonViewModel
    {
        /// <summary>
        /// Serves as both the pay command and the success stream, so executing it counts as a
        /// successful payment with no step between.
        /// </summary>
        private readonly GatedCommand<Unit> _pay = new();
        /// <summary>
        /// Never changed here, so the button stays enabled whatever the price.
        /// </summary>
        public ReadOnlyReactiveProperty<bool> canPay { get; } = new ReactiveProperty<bool>(true);
        public IReactiveCommand<Unit> pay => _pay;
        public Observable<Unit> onPaySuccess => _pay;
        public IEnumerable<IItemViewModel> priceItems => [];
        /// <summary>
        /// Ends the success stream too, since both are the same object.
        /// </summary>
        public void Dispose() => _pay.Dispose();
    }

    private sealed class NoCurrencies : ICurrencyBarViewModel
    {
        public ICurrencyBarItemViewModel? sc => null;
        public ICurrencyBarItemViewModel? hc => null;
        public IReadOnlyList<ICurrencyBarItemViewModel> genericCurrencies => Array.Empty<ICurrencyBarItemViewModel>();
        public void Dispose() { }
    }

    /// <summary>Talents and level of the sample player; a purchase is kept and logged.</summary>
    public sealed class SampleProgression : IMetaProgressionMetaModel
    {
        /// <summary>
        /// Replays its last signal, so a screen built after the constructor has run still gets a
        /// first refresh.
        /// </summary>
        private readonly ReplaySubject<Unit> _changed = new(1);
        public readonly List<TalentRef> Talents;
        public readonly HashSet<TalentRef> Purchased = new();
        public readonly IMetaModel Meta;

        public SampleProgression()
        {
            // The arguments are id, required level, order and premium. Order counts separately for
            // ordinary and premium talents, which is why the premium one can be number 1 again.
            Talents = new()
            {
                Talent("talent_toughness", 1, 1, false), Talent("talent_firepower", 2, 2, false), Talent("talent_quick_hands", 5, 3, false),
                Talent("talent_vampire", 2, 1, true),
            };
            // Makes the first talent owned, which opens the second for sale.
            Purchased.Add(Talents[0]);
            _changed.OnNext(Unit.Default);
            // Created last because it hands out this object, whose talents and purchases should be
            // in place by then.
            Meta = SampleMeta.Create(_changed, this);
        }

        /// <summary>
        /// Derives the text ids and the price: talent_firepower with order 2 gets
        /// LID_TALENT_FIREPOWER, a description id ending in _DESC, and a cost of 200 sc.
        /// </summary>
        private static TalentRef Talent(string id, int level, int order, bool premium) => new()
        {
            id = new EntityRefId(id), requiredLevel = level, sortingOrder = order, isPremium = premium, lidName = "LID_" + id.ToUpperInvariant(),
            lidDescription = "LID_" + id.ToUpperInvariant() + "_DESC", modifiers = new(),
            purchaseCost = new() { [new EntityRefId("sc")] = 100 * order },
        };

        /// <summary>
        /// Fixed at 3, between the level 2 and level 5 requirements above, so the list shows both
        /// open and locked talents.
        /// </summary>
        public int GetCurrentLevel() => 3;
        public int GetLastFanfareLevel() => 3;
        public float GetLevelupProgression() => 0.4f;
        public long GetCurrentXp() => 60;
        public IReadOnlyDictionary<EntityRefId, long> GetLevelReward(int levelFrom, int levelTo) => new Dictionary<EntityRefId, long>();
        public IEnumerable<TalentRef> GetAllTalents() => Talents;
        public bool IsTalentPurchased(TalentRef talent) => Purchased.Contains(talent);
        /// <summary>
        /// Needs the level and every earlier talent of the same kind. Firepower passes: 3 is at
        /// least 2 and toughness is owned. Quick hands fails, as 3 is below 5. Vampire passes
        /// because no premium talent comes before it, and All is true for an empty sequence.
        /// </summary>
        public bool IsTalentAvailable(TalentRef talent) => GetCurrentLevel() >= talent.requiredLevel
            && Talents.Where(t => t.isPremium == talent.isPremium && t.sortingOrder < talent.sortingOrder).All(Purchased.Contains);
        /// <summary>
        /// Tests ownership alone; level and order are left to IsTalentAvailable, so callers have to
        /// combine the two. The cost is not looked at.
        /// </summary>
        public bool CanPurchaseTalent(TalentRef talent) => !Purchased.Contains(talent);

        /// <summary>
        /// With commit false this is a dry run that reports whether the purchase would succeed and
        /// changes nothing.
        /// </summary>
        public bool TryPurchaseTalent(TalentRef talent, bool commit)
        {
            if (!IsTalentAvailable(talent) || !CanPurchaseTalent(talent)) return false;
            if (!commit) return true;
            Purchased.Add(talent);
            EngineLog.Info("Talents scene: bought " + talent.id);
            // Sent after the set has been updated, so subscribers that read the progression in
            // response see the talent as owned.
            _changed.OnNext(Unit.Default);
            return true;
        }

        /// <summary>
        /// True at the start, because firepower and vampire are available and not yet owned; false
        /// once both are bought, as quick hands remains locked by level.
        /// </summary>
        public bool HasAvailableTalentToPurchase() => Talents.Any(t => IsTalentAvailable(t) && CanPurchaseTalent(t));
        public bool CheckTalentsReminderCounter() => false;
        public void IncrementTalentsReminderCounter() { }
        /// <summary>
        /// The fanfare, reminder and region members are inert: they report no progress and store
        /// nothing, so these calls cannot change the scene.
        /// </summary>
        public bool AdvanceFanfareLevel(int level) => false;
        public int GetRegionActualProgress(RegionRef region) => 0;
        public int GetRegionAwardedProgress(RegionRef region) => 0;
        public bool AwardRegionProgress(RegionRef region, int progress) => false;
        public RegionRef? GetSelectedRegion() => null;
        public IEnumerable<RegionRef> ListRegions() => Array.Empty<RegionRef>();
        public bool IsFanfareShown(RegionRef region) => true;
        public void RegisterRegionFanfareShown(RegionRef region) { }
        public bool IsRegionUnlocked(RegionRef region) => true;
        public void SetSelectedRegion(RegionRef region) { }
    }

    /// <summary>A meta model that answers its change signal, progression and configuration; any other member names itself.</summary>
    public class SampleMeta : DispatchProxy
    {
        /// <summary>
        /// A stream that stays silent until Create replaces it, so the field is never null.
        /// </summary>
        private Observable<Unit> _changed = Observable.Never<Unit>();
        private IMetaProgressionMetaModel? _progression;
        private readonly GameConfigRef _config = new();

        public static IMetaModel Create(Observable<Unit> changed, IMetaProgressionMetaModel progression)
        {
            // The proxy comes from a parameterless constructor, so its data is assigned through
            // the cast afterwards and must be in place before the model is returned.
            var proxy = Create<IMetaModel, SampleMeta>();
            var sample = (SampleMeta)(object)proxy;
            sample._changed = changed;
            sample._progression = progression;
            return proxy;
        }

        /// <summary>
        /// Chooses by the getter's reflected name. A member the screen starts to use without a case
        /// here throws with its name, which tells what to add.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod!.Name switch
        {
            "get_changed" => _changed,
            "get_progression" => _progression,
            "get_configRef" => _config,
            _ => throw new NotSupportedException("The talents scene's sample meta model has no " + targetMethod.Name),
        };
    }
}
