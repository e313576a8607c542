using Brask.Game.App.Prefs;
using Brask.Reference;
using Brask.Rules.Time;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Model;

/// <summary>The change signal every bound menu view follows; a new subscriber gets one event at once.</summary>
public interface IMetaEvents
{
    Observable<Unit> changed { get; }
}

/// <summary>The change notifier the facade hands to its sub-models.</summary>
public interface IMetaCallbacks
{
    void NotifyChanged();
}

/// <summary>
/// The one door of the menus to the player's meta state: reads go to the client rules through the sub-models,
/// actions change the client's state at once and go to the server without waiting.
/// </summary>
public interface IMetaModel : IMetaEvents
{
    ILocalClientPrefs localClientPrefs { get; }
    GameConfigRef configRef { get; }
    DateTime creationTime { get; }
    IReference reference { get; }
    ITimeContext timeContext { get; }
    TimeProvider timeContextScheduler { get; }
    IPingModel pings { get; }
    IMatchmakingModel matchmaking { get; }
    ICurrencyMetaModel currencies { get; }
    IPlayerModel player { get; }
    IPlayersModel players { get; }
    IIapMetaModel iap { get; }
    ITutorialModel tutorial { get; }
    IInventoryModel inventory { get; }
    IOffersModel offers { get; }
    IQuestsModel quests { get; }
    IRegionsModel regions { get; }
    IChat chat { get; }
    IAfkRewardsModel afkRewards { get; }
    ICvaMetaModel cva { get; }
    IMetaNotifications metaNotifications { get; }
    IMissionsModel missions { get; }
    IDialogsMetaModel dialogs { get; }
    ILivesModel lives { get; }
    IBankModel bankModel { get; }
    IEntitySorterModel entitySorterModel { get; }
    IStoreAdapter bankPalvoWrapper { get; }
    IChallengesModel challenges { get; }
    IEquipmentMetaModel equipment { get; }
    IMetaProgressionMetaModel progression { get; }
    IChestDistributorsModel chestDistributors { get; }
    IBadgesModel badgesModel { get; }
    IGenericDialogMetaModel genericDialogs { get; }
    IDropCountersMetaModel dropCountersMetaModel { get; }
}

/// <summary>Builds the video presenter of the video-doubling model; the facade calls it once with itself.</summary>
public delegate IVideoPresenter AdsVideoLoaderFactory(IMetaCallbacks callbacks);

/// <summary>Builds the data-driven dialog model; bound to its meta scope.</summary>
public delegate IGenericDialogMetaModel GenericDialogsModelFactory();
