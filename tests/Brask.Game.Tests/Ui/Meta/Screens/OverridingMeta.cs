/*
 * Wraps a meta model so that a test can swap single sub-models while the rest forward to the
 * wrapped one. Overridable members return their override field when it is set and fall back to the
 * inner model when it is null. Change signals from the inner model are relayed into a local
 * subject, and Changed raises one by hand after a test has altered a fake, which has no link to
 * the inner signal.
 */
using Brask.Game.App.Prefs;
using Brask.Game.Meta.Model;
using Brask.Reference;
using Brask.Rules.Time;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Screens;

/// <summary>
/// The real client meta model over the game's data, with chosen sub-models replaced and a change signal the test
/// raises (it replays its last signal, as the real one does).
/// </summary>
internal sealed class OverridingMeta : IMetaModel
{
    private readonly IMetaModel _inner;
    /// <summary>
    /// Starts with a value, so a subscriber is called once on subscribing, before any change is
    /// raised.
    /// </summary>
    private readonly BehaviorSubject<Unit> _changed = new(Unit.Default);

    public OverridingMeta(IMetaModel inner)
    {
        _inner = inner;
        // The subscription is not kept, and this class has no Dispose, so the relay lasts as long
        // as the inner signal does.
        inner.changed.Subscribe(_ => _changed.OnNext(Unit.Default));
    }

    public Observable<Unit> changed => _changed;
    public void Changed() => _changed.OnNext(Unit.Default);

    public ILocalClientPrefs localClientPrefs => _inner.localClientPrefs;
    /// <summary>
    /// Override fields are read on each access, so one may be assigned after construction and takes
    /// effect at the next read. Null means no override, so a test cannot use these fields to make a
    /// sub-model itself null.
    /// </summary>
    public GameConfigRef? configOverride;
    public GameConfigRef configRef => configOverride ?? _inner.configRef;
    public DateTime creationTime => _inner.creationTime;
    public IReference reference => _inner.reference;
    public ITimeContext timeContext => _inner.timeContext;
    public TimeProvider timeContextScheduler => _inner.timeContextScheduler;
    public IPingModel pings => _inner.pings;
    public IMatchmakingModel matchmaking => _inner.matchmaking;
    public ICurrencyMetaModel currencies => _inner.currencies;
    public IPlayerModel player => _inner.player;
    public IPlayersModel players => _inner.players;
    public IIapMetaModel? iapOverride;
    public IIapMetaModel iap => iapOverride ?? _inner.iap;
    public ITutorialModel tutorial => _inner.tutorial;
    public IInventoryModel inventory => _inner.inventory;
    public IOffersModel offers => _inner.offers;
    public IQuestsModel? questsOverride;
    public IQuestsModel quests => questsOverride ?? _inner.quests;
    public IRegionsModel regions => _inner.regions;
    public IChat chat => _inner.chat;
    public IAfkRewardsModel? afkRewardsOverride;
    public IAfkRewardsModel afkRewards => afkRewardsOverride ?? _inner.afkRewards;
    public ICvaMetaModel? cvaOverride;
    public ICvaMetaModel cva => cvaOverride ?? _inner.cva;
    public IMetaNotifications metaNotifications => _inner.metaNotifications;
    public IMissionsModel missions => _inner.missions;
    public IDialogsMetaModel dialogs => _inner.dialogs;
    public ILivesModel lives => _inner.lives;
    public IBankModel? bankModelOverride;
    public IBankModel bankModel => bankModelOverride ?? _inner.bankModel;
    // The quest-state sorter reads the quests of the meta model it is built over: give it this one's.
    public IEntitySorterModel? entitySorterOverride;
    /// <summary>
    /// A replacement sorter may need this wrapper as its constructor argument, so it is assigned
    /// after the wrapper exists rather than in its initializer.
    /// </summary>
    public IEntitySorterModel entitySorterModel => entitySorterOverride ?? _inner.entitySorterModel;
    public IStoreAdapter bankPalvoWrapper => _inner.bankPalvoWrapper;
    public IChallengesModel? challengesOverride;
    public IChallengesModel challenges => challengesOverride ?? _inner.challenges;
    public IEquipmentMetaModel equipment => _inner.equipment;
    public IMetaProgressionMetaModel progression => _inner.progression;
    public IChestDistributorsModel chestDistributors => _inner.chestDistributors;
    public IBadgesModel badgesModel => _inner.badgesModel;
    public IGenericDialogMetaModel genericDialogs => _inner.genericDialogs;
    public IDropCountersMetaModel dropCountersMetaModel => _inner.dropCountersMetaModel;
}
