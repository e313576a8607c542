/*
 * Builds the client's meta model in one constructor and joins its parts through a single change
 * event. Parts that receive the model as IMetaCallbacks call NotifyChanged after altering state,
 * and subscribers to changed then read the state again. The store is created early and shared by
 * the offers, bank and purchase models; the ping model precedes matchmaking, which reads it. Parts
 * get the model while it is still being built, so during construction they can rely only on
 * properties assigned before them. Parts registered with Add end with the model.
 */
using System.Globalization;
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Game.App.Prefs;
using Brask.Game.App.Root;
using Brask.Game.Meta.Transport;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Kits;
using EcoSource = Brask.Rules.Analytics.EcoSource;
using IEcoAnalytics = Brask.Rules.Analytics.IEcoAnalytics;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.Time;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Model;

/// <summary>
/// The client meta model: holds the client rules and the server protocol, builds every sub-model once, and
/// publishes one change event that the bound views follow.
/// </summary>
public sealed class MetaModel : WithCompositeDisposable, IMetaModel, IMetaCallbacks
{
    /// <summary>
    /// Created by the initializer, before the constructor body, because parts can raise the event
    /// while the model is still being built.
    /// </summary>
    private readonly BehaviorSubject<Unit> _changed = new(Unit.Default);
    private readonly IPlayRules _rules;
    private readonly IServerProtocol _serverProtocol;

    /// <param name="fb">The social-network service; the tutorial model takes none, so nothing here keeps it.</param>
    /// <param name="serverDataDelegate">The store's server-data receiver, handed to the store and to nothing else.</param>
    /// <param name="storeFactory">The store; by default the desktop's local store selling every store record at its default price.</param>
    public MetaModel(IPlayRules rules, IServerProtocol serverProtocol, IRootExceptionProcessor rootExceptionProcessor, IGameAnalytics gameAnalytics,
        IFacebook fb, ILocalClientPrefs prefs, AdsVideoLoaderFactory videoLoaderFactory, IServerInfo serverInfo, GameConfigRef gameConfigRef,
        Action<string> serverDataDelegate, GenericDialogsModelFactory genericDialogsFactory, Func<IMetaCallbacks, Action<string>, IStoreAdapter>? storeFactory = null,
        TimeProvider? time = null, PingModel.PingHost? ping = null, Func<CancellationToken, Task>? oneSecond = null, FrameProvider? frames = null)
    {
        localClientPrefs = prefs;
        Add(_changed);
        // Runs before _rules is assigned, so a factory may keep the callbacks it is given but must
        // not read rule-backed properties such as reference from the model yet; the default takes
        // rules.reference from the parameter for that reason. The default store also gets no clock
        // or delay, so its purchases end inside Buy.
        bankPalvoWrapper = (storeFactory ?? ((c, _) => DefaultStore(rules.reference, c)))(this, serverDataDelegate);
        // The model owns the store, one made by the caller's factory included.
        Add(bankPalvoWrapper);
        _rules = rules;
        _serverProtocol = serverProtocol;
        var notifications = new MetaNotifications(serverProtocol, rootExceptionProcessor, oneSecond);
        metaNotifications = notifications;
        Add(notifications);
        // Without a given clock, time comes from R3's default provider, so a test that passes its
        // own clock controls this as well.
        timeContextScheduler = new TimeContextScheduler(rules.timeContext, time ?? ObservableSystem.DefaultTimeProvider);
        currencies = new CurrencyMetaModel(rules);
        player = new PlayerModel(this, rules, serverProtocol, this, gameConfigRef.systemConfigRef);

        var pingModel = new PingModel(prefs, frames ?? ObservableSystem.DefaultFrameProvider, ping);
        pings = pingModel;
        // Stays null when the server lists no regions, so the ping model is told "no list" and not
        // given an empty one.
        Dictionary<string, string>? regionHosts = null;
        if (serverInfo.regions.Count > 0)
        {
            regionHosts = new Dictionary<string, string>();
            // Add throws on a repeated name, so region names must be unique and present.
            foreach (var region in serverInfo.regions)
                regionHosts.Add(region.name!, region.pingHost!);
        }
        pingModel.SetRegionsForPing(regionHosts);

        // Both casts may give null. The on-device part is the protocol itself if it implements the
        // interface, else the runResults of a QuolmServerProtocol, else nothing, in which case the
        // matchmaking model skips those commands.
        var matchmakingModel = new MatchmakingModel(rules, serverProtocol as IMatchmakerProtocol, serverProtocol as IServerProtocolForOffline ?? (serverProtocol as Brask.Game.Meta.Transport.QuolmServerProtocol)?.runResults, this,
            gameAnalytics, pingModel);
        matchmaking = matchmakingModel;
        Add(matchmakingModel);
        var offersModel = new OffersModel(rules, this, rules.reference, serverProtocol, bankPalvoWrapper, gameAnalytics, time);
        offers = offersModel;
        Add(offersModel);
        var bank = new BankModel(bankPalvoWrapper, rules, this, gameConfigRef);
        bankModel = bank;
        Add(bank);
        // Passed twice, as the source of change events and as the callbacks. With the local store
        // this constructor raises changed before it returns, so the offers and bank models, if
        // subscribed, run while the properties assigned below are still null.
        var iapModel = new IapMetaModel(this, rules.reference, rules, serverProtocol, bankPalvoWrapper, this, gameAnalytics);
        iap = iapModel;
        Add(iapModel);
        tutorial = new TutorialModel(rules, serverProtocol, gameConfigRef.tutorialConfigRef, this);
        inventory = new InventoryModel(rules, serverProtocol, this);
        // A hard cast, unlike those for matchmaking: a protocol that does not implement
        // IMetaProtocol makes the constructor throw.
        var questsModel = new QuestsModel(rules, this, (IMetaProtocol)serverProtocol);
        quests = questsModel;
        Add(questsModel);
        this.regions = new RegionsModel(rules);
        players = new PlayersModel(rules, serverProtocol);
        chat = new Chat(Array.Empty<IChatChannel>());
        // The video loader factory receives the model at this point, with cva and the properties
        // assigned after it still null. With a frame provider the model also gets a function that
        // waits for that provider's next frame; without one it gets null.
        var cvaModel = new CvaMetaModel(rules, serverProtocol, this, gameAnalytics, videoLoaderFactory(this),
            frames is null ? null : () => Observable.NextFrame(frames).FirstAsync());
        cva = cvaModel;
        Add(cvaModel);
        afkRewards = new AfkRewardsModel(rules, serverProtocol, this);
        missions = new MissionsModel();
        dialogs = new DialogsMetaModel(rules, this, serverProtocol);
        lives = new LivesModel(rules, gameConfigRef.livesRef!, serverProtocol);
        entitySorterModel = new EntitySorterModel(this, rules.reference);
        // A test clock ticks the rotation itself; otherwise it runs on the interface's shared second.
        challenges = new ChallengesModel(rules, serverProtocol, this, prefs, this,
            time is null ? null : () => Observable.Interval(TimeSpan.FromSeconds(1), time).Select(_ => 0L).Prepend(-1L));
        var equipmentModel = new EquipmentMetaModel(this, this, rules, (IMetaProtocol)serverProtocol, gameAnalytics, prefs);
        equipment = equipmentModel;
        Add(equipmentModel);
        // Null when the analytics service does not implement IEcoAnalytics; the progression model
        // has to accept that.
        progression = new MetaProgressionMetaModel(this, rules, (IMetaProtocol)serverProtocol, gameAnalytics as IEcoAnalytics);
        var chests = new ChestDistributorsModel(this, rules, (IMetaProtocol)serverProtocol, this, frames);
        chestDistributors = chests;
        Add(chests);
        // Takes the whole model, so it is built late: only badgesModel, genericDialogs and
        // dropCountersMetaModel are still unset here. Moving it up would hand it a model with more
        // gaps.
        var badges = new BadgesModel(this);
        badgesModel = badges;
        Add(badges);
        // The result is disposed with this model, so the factory should return an instance that
        // nobody else goes on using.
        genericDialogs = genericDialogsFactory();
        Add(genericDialogs);
        dropCountersMetaModel = new DropCountersMetaModel(rules.dropCounterRules, rules.metaProgressionRules);
    }

    /// <summary>
    /// The desktop's store: every store record's product at its default price in US dollars; purchases succeed, at once or after
    /// the completion delay on the given clock, unless the script says otherwise.
    /// </summary>
    public static IStoreAdapter DefaultStore(IReference reference, IMetaCallbacks callbacks, TimeProvider? time = null,
        TimeSpan completionDelay = default, LocalStoreScript? script = null)
    {
        var catalogue = new Dictionary<string, string>();
        // Records without a product id are left out. Where several share an id, TryAdd keeps the
        // price of the first. For example 12500 mils becomes 12.5 and then "$12.50"; the invariant
        // culture keeps the point as separator on every system.
        foreach (var iap in reference.GetAll<IapRef>())
            if (!string.IsNullOrEmpty(iap.productId))
                // Formatted as a store formats its prices, with the currency: a bare "0.99" reads as no price.
                catalogue.TryAdd(iap.productId, "$" + (iap.defaultPriceMils / 1000m).ToString("0.00", CultureInfo.InvariantCulture));
        // LocalStore checks the timing: a negative delay throws, and so does a positive delay
        // without a clock. NotifyChanged is handed over as a delegate, so changes in the store's
        // purchase state raise the model's own event.
        return new LocalStore(catalogue, callbacks.NotifyChanged, time, completionDelay, script);
    }

    /// <summary>
    /// A behavior subject replays its current value, so a new subscriber is called once at the
    /// moment it subscribes and needs no separate first refresh.
    /// </summary>
    public Observable<Unit> changed => _changed;

    /// <summary>
    /// Subscribers run before this returns, so callers finish changing their state first. A
    /// subscriber may cause another call from inside its handler and must then cope with being
    /// entered again, as IapMetaModel does with its markers.
    /// </summary>
    public void NotifyChanged() => _changed.OnNext(Unit.Default);

    public ILocalClientPrefs localClientPrefs { get; }
    /// <summary>
    /// This and the other rule-backed properties read through _rules on each call, so they hold no
    /// copy that could go stale.
    /// </summary>
    public GameConfigRef configRef => _rules.configRef;
    public DateTime creationTime => _rules.gameState.creationTime;
    public IReference reference => _rules.reference;
    public ITimeContext timeContext => _rules.timeContext;
    public TimeProvider timeContextScheduler { get; }
    public IPingModel pings { get; }
    public IMatchmakingModel matchmaking { get; }
    public ICurrencyMetaModel currencies { get; }
    public IPlayerModel player { get; }
    public IPlayersModel players { get; }
    public IIapMetaModel iap { get; }
    public ITutorialModel tutorial { get; }
    public IInventoryModel inventory { get; }
    public IOffersModel offers { get; }
    public IQuestsModel quests { get; }
    public IRegionsModel regions { get; }
    public IChat chat { get; }
    public IAfkRewardsModel afkRewards { get; }
    public ICvaMetaModel cva { get; }
    public IMetaNotifications metaNotifications { get; }
    public IMissionsModel missions { get; }
    public IDialogsMetaModel dialogs { get; }
    public ILivesModel lives { get; }
    public IBankModel bankModel { get; }
    public IEntitySorterModel entitySorterModel { get; }
    /// <summary>
    /// The same instance the offers, bank and purchase models hold, so a purchase started through
    /// any of them shows up in the others.
    /// </summary>
    public IStoreAdapter bankPalvoWrapper { get; }
    public IChallengesModel challenges { get; }
    public IEquipmentMetaModel equipment { get; }
    public IMetaProgressionMetaModel progression { get; }
    public IChestDistributorsModel chestDistributors { get; }
    public IBadgesModel badgesModel { get; }
    public IGenericDialogMetaModel genericDialogs { get; }
    public IDropCountersMetaModel dropCountersMetaModel { get; }

    /// <summary>The server this model sends to; the same object for the life of the model.</summary>
    public IServerProtocol serverProtocol => _serverProtocol;
}
