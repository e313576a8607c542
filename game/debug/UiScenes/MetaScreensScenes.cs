/*
 * Opens the quests window, the shop or the purchase rewards dialog, each in a fresh shell, with
 * the embedded reference data behind it and in-memory models in place of real progress and
 * purchases. Each Build method calls Create for the shell and its English texts, takes the shared
 * reference from GameReference, wraps the sample models in a SceneMeta, registers the templates
 * and shows its screen without waiting for it to close. SceneMeta answers IMetaModel calls from a
 * dictionary of accessor names. SampleQuests needs that meta model assigned after construction, so
 * that a successful claim can announce a change.
 */
using System.Reflection;
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.HubDialogs;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Meta.Shop;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.Conditions;
using Brask.Rules.State;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Debug.UiScenes;

/// <summary>
/// The quests window, the shop and the purchase rewards dialog alone, over the game's own records with sample
/// quest states and shop items; claims, purchases and reward dialogs are logged.
/// </summary>
public sealed class MetaScreensScenes
{
    public const string Quests = "quests";
    public const string Shop = "shop";
    public const string PurchaseRewards = "purchase-rewards";

    public ShellScene Shell = null!;
    /// <summary>
    /// Set by BuildQuests alone; it stays null in the shop and purchase rewards scenes.
    /// </summary>
    public SampleQuests QuestsModel = null!;

    /// <summary>
    /// Static, so the reference is parsed on first use and then shared by later scenes.
    /// </summary>
    private static Reference.Reference? s_reference;

    /// <summary>
    /// When there are no embedded bytes this throws and leaves the cache empty, so the next call
    /// tries again.
    /// </summary>
    private static IReference GameReference() => s_reference ??= EmbeddedReference.Load(EmbeddedReference.ReadBytes()
        ?? throw new InvalidOperationException("The game carries no embedded reference data."));

    /// <summary>
    /// The common start of the three Build methods. Texts are added to this shell's own
    /// localization, so they have to be added again for each new scene, which happens here.
    /// </summary>
    private static MetaScreensScenes Create(World world)
    {
        var s = new MetaScreensScenes { Shell = ShellScene.Create(world) };
        s.Shell.Localization
            .Add("en", "LID_QUESTS_TITLE", "Quests")
            .Add("en", "LID_QUESTS_DAILY", "Daily")
            .Add("en", "LID_QUESTS_MAIN", "Main")
            .Add("en", "LID_QUEST_KILL_50", "Defeat 50 enemies")
            .Add("en", "LID_QUEST_ROOMS_10", "Clear 10 rooms")
            .Add("en", "LID_QUEST_CLAIM", "Claim")
            .Add("en", "LID_QUEST_CLAIMED", "Claimed")
            .Add("en", "LID_QUEST_CLAIM_REWARD_CAPTION", "Quest reward")
            .Add("en", "LID_BANK_TITLE", "Shop")
            .Add("en", "LID_BANK_SHOW_MORE", "Show more")
            .Add("en", "LID_IAP_REWARDS_RECEIVED", "Purchase complete")
            .Add("en", "LID_TIME_FORMAT_HOURS", "{h}h {mm}m")
            .Add("en", "LID_TIME_FORMAT_MINUTES", "{m}m {ss}s")
            .Add("en", "LID_TIME_FORMAT_SECONDS", "{s}s")
            .Add("en", "LID_TIME_FORMAT_DAYS", "{d}d {h}h")
            // Immortality rewards count in whole units.
            .Add("en", "LID_TIME_FORMAT_DAYS_ONLY", "{d}d")
            .Add("en", "LID_TIME_FORMAT_HOURS_ONLY", "{h}h")
            .Add("en", "LID_TIME_FORMAT_MINUTES_ONLY", "{m} min")
            .Add("en", "LID_TIME_FORMAT_SECONDS_ONLY", "{s}s");
        return s;
    }

    /// <summary>The daily pool's two quests: one half done, one completed and claimable.</summary>
    public static MetaScreensScenes BuildQuests(World world)
    {
        var s = Create(world);
        var reference = GameReference();
        var quests = new SampleQuests(reference);
        s.QuestsModel = quests;
        var meta = SceneMeta.Create(reference, quests, null);
        // The two objects refer to each other: SceneMeta.Create needs the quests, so the quests
        // get their meta model only now. Without this line a claim would still succeed but
        // announce no change.
        quests.meta = meta;
        QuestsTemplates.EnsureRegistered(world.Resources);
        var showGeneric = GenericDialogOpeners.Create(s.Shell.Root, s.Shell.Localization);
        // Turns the reward into one line used for both the log and the dialog body: 50 of sc and 5
        // of currency_gems become "sc=50, currency_gems=5". The dialog joins the stack handed in
        // by the caller and follows its token.
        ShowRewardLogged showReward = (stack, caption, reward, token) =>
        {
            var text = string.Join(", ", reward.Select(r => $"{r.Key.id}={r.Value}"));
            EngineLog.Info($"Quests scene: reward dialog {caption.id} {text}");
            return showGeneric(c =>
            {
                c.SetHeader(caption);
                c.SetBody(text);
                c.EnableDefaultCloseButton();
                c.SetStack(stack);
            }, token);
        };
        // The provider receives a function and not a finished view model, so the window's model is
        // created when the provider asks for it. The nested functions do the same for pool
        // buttons, quests and reward items.
        var provider = new QuestsWindowProvider(s.Shell.Root, () => new QuestsWindowViewModel(meta, SceneTopBars.LevelOne, _ => SceneTopBars.NoCurrencies(),
            (pool, selected, select) => new QuestsPoolButtonViewModel(meta, s.Shell.Localization, p => new Brask.Game.Ui.Meta.Landing.BadgeQuestsPoolViewModel(meta, p),
                pool, selected, select),
            (quest, claim) => new QuestViewModel(quest, q =>
            {
                // Logged before the claim is passed on, so a claim that the model refuses still
                // leaves a line in the log.
                EngineLog.Info("Quests scene: claim " + q.id.id);
                claim(q);
            }, meta, (item, count) => new QuestRewardItemViewModel(item, count)),
            (stack, caption, reward, token) => showReward(stack, caption, reward, token)));
        // The result is dropped so that the builder returns while the window is still open.
        _ = provider.ShowQuestsWindow();
        return s;
    }

    /// <summary>
    /// Gives the local reward function in BuildQuests a type; its parameters match the callback
    /// that the quests window expects.
    /// </summary>
    private delegate Task ShowRewardLogged(DialogsStack stack, LocalizedStringId caption, IDictionary<EntityRefId, long> reward, CancellationToken token);

    /// <summary>The shop over the game's store records at their default prices; a purchase is logged.</summary>
    public static MetaScreensScenes BuildShop(World world)
    {
        var s = Create(world);
        var reference = GameReference();
        var bank = new SampleBank(reference);
        // No quests model is supplied, so a screen that reads quests from this meta model gets a
        // NotSupportedException.
        var meta = SceneMeta.Create(reference, null, bank);
        ShopTemplates.EnsureRegistered(world.Resources);
        BankRewardItemViewModelFactoryDelegate rewards = (id, count) => new BankRewardItemViewModel(id, count, reference, s.Shell.Localization);
        // The last two callbacks open nothing: each invokes the close action if there is one and
        // returns a completed task, so the caller carries on at once.
        var provider = new BankViewModelProvider(s.Shell.Root, () => new BankViewModel(meta, _ => SceneTopBars.Panel(),
            (item, _) => new BankItemViewModel(item, meta, meta.timeContext, s.Shell.Localization, rewards, s.Shell.Host.Frames),
            (_, _, close) => { close?.Invoke(); return Task.CompletedTask; }, close => { close?.Invoke(); return Task.CompletedTask; }));
        _ = provider.ShowBank();
        return s;
    }

    /// <summary>What the starter pack's purchase shows: its currencies in the product's reward order.</summary>
    public static MetaScreensScenes BuildPurchaseRewards(World world)
    {
        var s = Create(world);
        var reference = GameReference();
        var meta = SceneMeta.Create(reference, null, null);
        ShopTemplates.EnsureRegistered(world.Resources);
        // The amounts are fixed here and not read from a product record. Their order on screen is
        // left to the sorter_rewards record passed to the dialog's view model.
        var granted = new Dictionary<EntityRefId, long> { [new EntityRefId("sc")] = 2000, [new EntityRefId("currency_gems")] = 200 };
        var dialog = new IapRewardsReceivedViewModel(granted, reference.Get<EntitySorterRef>(new EntityRefId("sorter_rewards")), meta,
            (id, count) => new BankRewardItemViewModel(id, count, reference, s.Shell.Localization));
        // The view model is disposed once the show task ends, whether it completed, failed or was
        // cancelled. The continuation is scheduled on the default scheduler, not on the caller's.
        _ = s.Shell.Root.ShowDialog(dialog, true, CancellationToken.None).ContinueWith(_ => dialog.Dispose(), TaskScheduler.Default);
        return s;
    }

    /// <summary>Sample quests of the game's daily pool; claims follow the rules' refusal.</summary>
    public sealed class SampleQuests : IQuestsModel
    {
        private readonly QuestsPoolRef _daily;
        private readonly QuestsPoolRef _main;
        /// <summary>
        /// Holds the quests of both pools; _mainQuests marks which belong to the main pool, and the
        /// rest count as daily.
        /// </summary>
        private readonly Dictionary<QuestRef, QuestState> _states = new();
        private readonly List<QuestRef> _mainQuests = new();
        private readonly QuestRef _kill;
        public IMetaModel? meta;

        /// <summary>
        /// The five quests and two pools are looked up by id in the reference. Only quest_rooms_10
        /// starts as Completed, so it is the one quest that Claim accepts; the others are Started.
        /// </summary>
        public SampleQuests(IReference reference)
        {
            _daily = reference.Get<QuestsPoolRef>(new EntityRefId("quest_pool_daily"));
            _main = reference.Get<QuestsPoolRef>(new EntityRefId("quest_pool_main"));
            _kill = reference.Get<QuestRef>(new EntityRefId("quest_kill_50"));
            var rooms = reference.Get<QuestRef>(new EntityRefId("quest_rooms_10"));
            _states[_kill] = State(QuestStatuses.Started, ("sc", 100));
            _states[rooms] = State(QuestStatuses.Completed, ("sc", 50), ("currency_gems", 5));
            foreach (var id in new[] { "quest_boss_1", "quest_runs_3", "quest_upgrade_3" })
            {
                var quest = reference.Get<QuestRef>(new EntityRefId(id));
                _mainQuests.Add(quest);
                _states[quest] = State(QuestStatuses.Started, ("currency_gems", 10));
            }
        }

        /// <summary>
        /// The ordered dictionary keeps rewards in the order they are listed. Writing through the
        /// indexer means that a repeated id replaces the earlier count and does not throw.
        /// </summary>
        private static QuestState State(QuestStatuses status, params (string Id, long Count)[] rewards)
        {
            var state = new QuestState { status = status, rewards = new OrderedDictionary<EntityRefId, long>() };
            foreach (var (id, count) in rewards) state.rewards[new EntityRefId(id)] = count;
            return state;
        }

        public bool IsFeatureAvailable() => true;
        public void Update() { }
        /// <summary>
        /// The far future, so an update is never due.
        /// </summary>
        public DateTime nextUpdateTime => DateTime.MaxValue;
        public IReadOnlyList<QuestsPoolRef> GetPools() => new[] { _daily, _main };
        /// <summary>
        /// The daily pool is worked out by exclusion, giving quest_kill_50 and quest_rooms_10, so a
        /// new main quest must also be put in _mainQuests or it shows up as daily. Null or an
        /// unknown pool yields an empty list.
        /// </summary>
        public IReadOnlyList<QuestRef> GetVisibleQuests(QuestsPoolRef? pool) =>
            pool == _daily ? _states.Keys.Where(q => !_mainQuests.Contains(q)).ToList() : pool == _main ? _mainQuests : Array.Empty<QuestRef>();
        /// <summary>
        /// Throws KeyNotFoundException for a quest that the constructor did not add. The returned
        /// state is the live object, so a later claim shows through it.
        /// </summary>
        public QuestState GetState(QuestRef quest) => _states[quest];
        public bool HasProgress(QuestRef quest) => quest == _kill;
        /// <summary>
        /// The same pair is returned whichever quest is passed; HasProgress limits its meaning to
        /// quest_kill_50.
        /// </summary>
        public ConditionProgress GetProgress(QuestRef quest) => new(20, 50);
        public List<QuestRef> GetAwaitingAutoclaimQuests() => new();
        /// <summary>
        /// Counted from the current moment on each call, so asking again gives about five hours
        /// left once more.
        /// </summary>
        public DateTime GetPoolUpdateTime(QuestsPoolRef pool) => pool == _daily ? DateTime.UtcNow.AddHours(5) : DateTime.MaxValue;

        public IReadOnlyDictionary<EntityRefId, long> Claim(QuestRef quest)
        {
            var state = _states[quest];
            // Refuses a quest that is not finished as well as one already claimed. Claiming
            // quest_kill_50 gives "Quest 'quest_kill_50' claim failed: NotCompleted"; a status
            // other than Started is put in the message as it is.
            if (state.status != QuestStatuses.Completed)
                throw new Brask.Rules.RuleSet.RuleException("Quest '" + quest.id.id + "' claim failed: " + (state.status == QuestStatuses.Started ? "NotCompleted" : state.status));
            // The status has to change before Changed is called, because subscribers are notified
            // during that call and would otherwise read the old state.
            state.status = QuestStatuses.Claimed;
            (meta as SceneMeta)?.Changed();
            // A copy, so the caller can alter the result without touching the stored rewards.
            return new Dictionary<EntityRefId, long>(state.rewards);
        }

        public IReadOnlyDictionary<EntityRefId, long> AutoclaimAllAndUpdate() => new Dictionary<EntityRefId, long>();
        public bool IsAnyQuestCompleted() => _states.Values.Any(s => s.status == QuestStatuses.Completed);
        /// <summary>
        /// The main quests begin as Started and Claim refuses them, so checking all states gives
        /// the answer for the daily pool; any other pool is false.
        /// </summary>
        public bool IsAnyQuestCompleted(QuestsPoolRef pool) => pool == _daily && IsAnyQuestCompleted();
        public void Dispose() { }
    }

    /// <summary>The game's four shop records at their default prices, all on sale.</summary>
    public sealed class SampleBank : IBankModel
    {
        private readonly List<BankItem> _items;

        public SampleBank(IReference reference)
        {
            // Records without an iapRef are left out, since both price and product come from it.
            // The price is in thousandths: 4990 becomes "4.99". Dividing by a decimal keeps the
            // fraction, and the invariant culture keeps the dot on every machine.
            _items = reference.GetAll<BankItemRef>().Where(b => b.iapRef is not null).Select(b => new BankItem
            {
                bankItemRef = b, iapRef = b.iapRef!,
                price = (b.iapRef!.defaultPriceMils / 1000m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
            }).ToList();
            // Falls back to a default-constructed config when the reference has none, so the
            // property is not null.
            bankScrollConfigRef = reference.GetAll<BankScrollConfigRef>().FirstOrDefault() ?? new BankScrollConfigRef();
        }

        public bool isAvailable => true;
        public bool isConnectionExists => true;
        public bool isLoading => false;
        public int loadingTimeoutMils => 10_000;
        public int buyItemTimeoutMils => 30_000;
        public BankScrollConfigRef bankScrollConfigRef { get; set; }
        public IReadOnlyList<BankItem> GetVisibleProducts() => _items;
        /// <summary>
        /// Only logs: no reward is granted and the item list stays as it was.
        /// </summary>
        public void Buy(BankItem item) => EngineLog.Info("Shop scene: buy " + item.iapRef.productId);
        /// <summary>
        /// The same two hours on each call, so the remaining time does not run down.
        /// </summary>
        public TimeSpan GetTimeLeft(BankItem item) => TimeSpan.FromHours(2);
        public IReadOnlyDictionary<EntityRefId, long> GetRewards(BankItem item) => item.iapRef.reward ?? new();
        public bool IsAvailable(BankItem item) => true;
        public void Dispose() { }
    }

    /// <summary>A meta model answering the members the scenes' screens read; any other fails naming itself.</summary>
    public class SceneMeta : DispatchProxy
    {
        /// <summary>
        /// A BehaviorSubject hands its current value to each new subscriber, so a screen gets a
        /// first signal without waiting for a claim.
        /// </summary>
        private readonly BehaviorSubject<Unit> _changed = new(Unit.Default);
        /// <summary>
        /// Keyed by accessor method name, so the property quests is stored as "get_quests". Empty
        /// until Create fills it, because DispatchProxy constructs the instance itself.
        /// </summary>
        private Dictionary<string, object?> _members = new();

        public static IMetaModel Create(IReference reference, IQuestsModel? quests, IBankModel? bank)
        {
            // The generated object implements IMetaModel and derives from SceneMeta, which is why
            // the cast works and why this class cannot be sealed.
            var proxy = Create<IMetaModel, SceneMeta>();
            var self = (SceneMeta)(object)proxy;
            // The sorter model receives the proxy while this dictionary is still being built.
            // Until the assignment finishes, _members is empty and reading any member through the
            // proxy throws.
            self._members = new Dictionary<string, object?>
            {
                ["get_changed"] = self._changed,
                ["get_reference"] = reference,
                ["get_configRef"] = GameConfigRef.Single(reference),
                ["get_timeContext"] = new SceneClock(),
                ["get_quests"] = quests,
                ["get_bankModel"] = bank,
                ["get_entitySorterModel"] = new EntitySorterModel(proxy, reference),
            };
            return proxy;
        }

        public void Changed() => _changed.OnNext(Unit.Default);

        /// <summary>
        /// Looks up the called method by name and ignores its arguments. A null entry counts as
        /// missing: with no bank passed to Create, reading bankModel throws with "get_bankModel" in
        /// the message.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            _members.TryGetValue(targetMethod!.Name, out var value) && value is not null
                ? value
                : throw new NotSupportedException("The scene's meta model has no " + targetMethod.Name);
    }

    private sealed class SceneClock : Brask.Rules.Time.ITimeContext
    {
        /// <summary>
        /// Reads the system clock on each call and stores nothing, so ResetValidTime has nothing to
        /// reset.
        /// </summary>
        public DateTime utcTime => DateTime.UtcNow;
        public void ResetValidTime() { }
    }
}
