/*
 * Wraps the rules and the server protocol in small models for the menus: the player and other
 * players, inventory and exchange, lives, tutorial, country lookup and missions. Reads are mostly
 * answered from the client's rules. Most commands run the rule locally and send the server a
 * command without waiting, while a nickname change and the match records wait for the server's
 * answer before local state changes. The models are separate, except that PlayerModel tells the
 * tutorial about a new nickname through the meta model.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Rules.Player;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Platform.Engine.Tasks;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Meta.Model;

public interface IPlayerModel
{
    string id { get; }
    string? nickname { get; }
    int nicknameChangesRemaining { get; }
    int totalNicknameChangeCount { get; }
    /// <summary>
    /// True while a request for match records is running; a second update asked for in that time is
    /// dropped, not queued.
    /// </summary>
    bool isUpdatingMatchRecords { get; }
    /// <summary>
    /// True when a race still has no result after the configured wait, so a menu can stop waiting
    /// for it.
    /// </summary>
    bool AwaitMatchResultTimeHasExpired(string raceId);
    IReadOnlyList<PlayerMatchRecord> GetMatchRecords();
    PlayerMatchRecord GetMatchRecord(string raceId);
    bool HasMatchRecordsToUpdate();
    void UpdateMatchRecords();
    NicknameChangeError CheckNicknameChange(string newName);
    Task<NicknameChangeError> ChangeNicknameTask(string newName);
}

/// <summary>The player: id, nickname and its changes, and the match records.</summary>
public sealed class PlayerModel : IPlayerModel
{
    private readonly IMetaModel _meta;
    private readonly IPlayRules _rules;
    private readonly IServerProtocol _protocol;
    private readonly IMetaCallbacks _callbacks;
    private readonly TimeSpan _awaitMatchResult;

    /// <summary>
    /// systemConfig must be given although its type allows null, since the timeout, in seconds, is
    /// read from it right here.
    /// </summary>
    public PlayerModel(IMetaModel meta, IPlayRules rules, IServerProtocol protocol, IMetaCallbacks callbacks, SystemConfigRef? systemConfig)
    {
        _meta = meta;
        _rules = rules;
        _protocol = protocol;
        _callbacks = callbacks;
        _awaitMatchResult = TimeSpan.FromSeconds(systemConfig!.awaitMatchResultTimeout);
    }

    /// <summary>
    /// The protocol object passed in must also implement IMetaProtocol, or the first command sent
    /// through this fails with a cast error.
    /// </summary>
    private IMetaProtocol Meta => (IMetaProtocol)_protocol;

    public string id => _protocol.playerId;
    public string? nickname => _rules.player.GetNickname();
    public int nicknameChangesRemaining => _rules.player.GetNicknameChangesRemaining();
    public int totalNicknameChangeCount => _rules.player.GetTotalNicknameChangeCount();
    public bool isUpdatingMatchRecords { get; private set; }

    public bool AwaitMatchResultTimeHasExpired(string raceId)
    {
        var record = _rules.playerMatchmaking.GetMatchRecord(raceId);
        // A record that has its result is never overdue, however old it is. With a wait of 30 s, a
        // race without one counts as expired at 31 s but not at exactly 30 s.
        if (record.result is not null) return false;
        return _rules.timeContext.utcTime - record.creationTime > _awaitMatchResult;
    }

    public IReadOnlyList<PlayerMatchRecord> GetMatchRecords() => _rules.playerMatchmaking.GetMatchRecords();
    public PlayerMatchRecord GetMatchRecord(string raceId) => _rules.playerMatchmaking.GetMatchRecord(raceId);
    public bool HasMatchRecordsToUpdate() => GetMatchRecords().Any(r => r.result is null);

    /// <summary>
    /// Starts the update and returns at once; its failure does not reach the caller. Await
    /// UpdateMatchRecordsAsync to know when it ended or whether it failed.
    /// </summary>
    public void UpdateMatchRecords() => _ = UpdateMatchRecordsAsync();

    /// <summary>
    /// Asks the server for the races that have no result yet and saves the results it returns. With
    /// nothing pending, or with an update already running, it returns without a request or a change
    /// event.
    /// </summary>
    public async Task UpdateMatchRecordsAsync()
    {
        if (isUpdatingMatchRecords || !HasMatchRecordsToUpdate()) return;
        // Collected before the request is sent, so the list of ids is fixed even if records change
        // during the wait.
        var ids = GetMatchRecords().Where(r => r.result is null).Select(r => r.raceId!).ToList();
        isUpdatingMatchRecords = true;
        try
        {
            var answer = await Meta.GetPlayerMatchRecords(ids);
            foreach (var returned in answer.records!)
            {
                var local = _rules.playerMatchmaking.GetMatchRecord(returned.raceId!);
                // Looked up again after the wait: a result that arrived by another way in the
                // meantime is kept, not overwritten.
                if (local.result is not null) continue;
                // A race the server has no result for yet stays pending and is asked about again
                // by the next update.
                if (returned.result is not null) _rules.playerMatchmaking.SaveMatchResult(returned.raceId!, returned.result);
            }
        }
        finally
        {
            // A failed request clears the flag too, or no later update could ever start.
            isUpdatingMatchRecords = false;
        }
        // Reached only when the request succeeded, and after the flag is cleared, so listeners
        // that read isUpdatingMatchRecords see false. It is raised even if no new result came.
        _callbacks.NotifyChanged();
    }

    public NicknameChangeError CheckNicknameChange(string newName) => _rules.player.CheckNicknameChange(newName);

    /// <summary>
    /// The local check spares a request for a name the rules already refuse. After that the server
    /// decides: the local nickname changes only on its consent, and otherwise its error is returned
    /// with nothing changed.
    /// </summary>
    public async Task<NicknameChangeError> ChangeNicknameTask(string newName)
    {
        var error = _rules.player.CheckNicknameChange(newName);
        if (error != NicknameChangeError.None) return error;
        var answer = await Meta.ChangeNickname(newName);
        if (answer.result == NicknameChangeError.None)
        {
            _rules.player.ChangeNickname(newName);
            // Runs after the rule, so the tutorial step is finished only for a nickname that is
            // really in place. Finishing the step raises a change event of its own.
            _meta.tutorial.OnNicknameChanged();
            _callbacks.NotifyChanged();
        }
        return answer.result;
    }
}

public interface IPlayersModel
{
    bool IsSelf(string playerId);
    Task<PlayerProfile?> LoadProfile(string playerId);
    PlayerProfile GetSelfProfile();
}

/// <summary>
/// Profiles of players: one's own comes from the client's rules at once, any other is fetched from
/// the server.
/// </summary>
public sealed class PlayersModel : IPlayersModel
{
    private readonly IPlayRules _rules;
    private readonly IServerProtocol _protocol;

    public PlayersModel(IPlayRules rules, IServerProtocol protocol)
    {
        _rules = rules;
        _protocol = protocol;
    }

    /// <summary>
    /// Ordinal comparison: ids that differ only in case are different players.
    /// </summary>
    public bool IsSelf(string playerId) => string.Equals(_protocol.playerId, playerId, StringComparison.Ordinal);

    /// <summary>
    /// Asks the server on each call and keeps no copy; the result is null when the answer carries
    /// no profile.
    /// </summary>
    public async Task<PlayerProfile?> LoadProfile(string playerId) =>
        (await ((IMetaProtocol)_protocol).GetPlayerProfile(playerId)).profile;

    public PlayerProfile GetSelfProfile() => _rules.player.GetProfile();
}

public interface IInventoryModel
{
    bool CanTake(IReadOnlyDictionary<EntityRefId, long> items);
    bool CanTake(EntityRefId itemRefId, long itemCount);
    void FillDetailedTakeReport(IReadOnlyDictionary<EntityRefId, long> items, Brask.Rules.Inventory.IInventoryTakeReporter reporter);
    OrderedDictionary<EntityRefId, long> SupportedExchange(IReadOnlyDictionary<EntityRefId, long> items);
    OrderedDictionary<EntityRefId, long> UnsupportedExchange(IReadOnlyDictionary<EntityRefId, long> items);
    OrderedDictionary<EntityRefId, long> GetExchangePrice(IReadOnlyDictionary<EntityRefId, long> items);
    bool CanExchange(IReadOnlyDictionary<EntityRefId, long> items, bool checkPrice);
    void Exchange(Dictionary<EntityRefId, long> items);
}

/// <summary>
/// Forwards inventory and exchange questions to the rules and keeps no state of its own; Exchange
/// is the one call here that also goes to the server.
/// </summary>
public sealed class InventoryModel : IInventoryModel
{
    private readonly IPlayRules _rules;
    private readonly IServerProtocol _protocol;

    public InventoryModel(IPlayRules rules, IServerProtocol protocol, IMetaCallbacks callbacks)
    {
        _rules = rules;
        _protocol = protocol;
    }

    public bool CanTake(IReadOnlyDictionary<EntityRefId, long> items) => _rules.inventory.CanTake(items);
    /// <summary>
    /// The rules take a set of items, so a single item is wrapped as a dictionary with one entry.
    /// </summary>
    public bool CanTake(EntityRefId itemRefId, long itemCount) => _rules.inventory.CanTake(new Dictionary<EntityRefId, long> { [itemRefId] = itemCount });
    public void FillDetailedTakeReport(IReadOnlyDictionary<EntityRefId, long> items, Brask.Rules.Inventory.IInventoryTakeReporter reporter) =>
        _rules.inventory.FillDetailedTakeReport(items, reporter);
    public OrderedDictionary<EntityRefId, long> SupportedExchange(IReadOnlyDictionary<EntityRefId, long> items) => _rules.exchange.SupportedExchange(items);
    public OrderedDictionary<EntityRefId, long> UnsupportedExchange(IReadOnlyDictionary<EntityRefId, long> items) => _rules.exchange.UnsupportedExchange(items);
    public OrderedDictionary<EntityRefId, long> GetExchangePrice(IReadOnlyDictionary<EntityRefId, long> items) => _rules.exchange.GetExchangePrice(items);
    public bool CanExchange(IReadOnlyDictionary<EntityRefId, long> items, bool checkPrice) => _rules.exchange.CanExchange(items, checkPrice);

    /// <summary>The command goes first; the rule then runs on the client's copy. No change event.</summary>
    public void Exchange(Dictionary<EntityRefId, long> items)
    {
        ((IMetaProtocol)_protocol).Exchange(items).Forget();
        _rules.exchange.Exchange(items);
    }
}

public interface ILivesModel
{
    int count { get; }
    int realCount { get; }
    int limit { get; }
    bool isMaxCountReached { get; }
    TimeSpan timeToRestore { get; }
    TimeSpan timeUntilFullRestore { get; }
    bool areInfinite { get; }
    TimeSpan timeToImmortalityEnd { get; }
    void PurchaseLives(int purchaseCount);
    bool CanTakeLife();
    void HoldLives(bool hold);
}

/// <summary>Lives; while a run holds one, the menus count it as still there.</summary>
public sealed class LivesModel : ILivesModel
{
    private readonly IPlayRules _rules;
    private readonly LivesRef _livesRef;
    private readonly IServerProtocol _protocol;
    /// <summary>
    /// Either 0 or 1, set by HoldLives. It is a switch and not a counter: holding twice still adds
    /// one life, and one release clears it.
    /// </summary>
    private int _held;

    public LivesModel(IPlayRules rules, LivesRef livesRef, IServerProtocol protocol)
    {
        _rules = rules;
        _livesRef = livesRef;
        _protocol = protocol;
    }

    /// <summary>
    /// What the menus show: with 5 lives and one taken by a run, realCount is 4 and count stays 5.
    /// </summary>
    public int count => realCount + _held;
    public int realCount => (int)_rules.lives.GetCount();
    public int limit => (int)_rules.persistent.GetLimit(_livesRef);
    public bool isMaxCountReached => count >= _livesRef.limit;

    /// <summary>
    /// Time to the next life, from the time passed within the current interval. With an interval of
    /// 1800 s and 4000 s passed, 400 s of the interval are used and 1400 s remain. On an exact
    /// multiple the whole interval is returned, not zero.
    /// </summary>
    public TimeSpan timeToRestore
    {
        get
        {
            var interval = _livesRef.interval;
            // An interval of zero or less means no timed restoring; returning here also avoids a
            // remainder by zero.
            if (interval <= 0) return TimeSpan.Zero;
            return TimeSpan.FromSeconds(interval - _rules.persistent.GetTimePassed(_livesRef) % interval);
        }
    }

    /// <summary>
    /// Time until the lives are full, based on realCount, so a life held by a run counts as
    /// missing.
    /// </summary>
    public TimeSpan timeUntilFullRestore
    {
        get
        {
            var real = realCount;
            var max = limit;
            var interval = _livesRef.interval;
            if (real >= max || interval <= 0) return TimeSpan.Zero;
            var passed = _rules.persistent.GetTimePassed(_livesRef) % interval;
            // The rest of the running interval plus a full one for each further life. With 2 of 5
            // lives, 1800 s per life and 400 s used: 1800 + 1800 * 2 - 400 = 5000 s. The product
            // is computed as long so that it does not overflow an int.
            return TimeSpan.FromSeconds(interval + (long)interval * Math.Max(max - real - 1, 0) - passed);
        }
    }

    public bool areInfinite => _rules.lives.AreInfinite();
    /// <summary>
    /// The rules give this in milliseconds, while the restore interval above is in seconds.
    /// </summary>
    public TimeSpan timeToImmortalityEnd => TimeSpan.FromMilliseconds(_rules.lives.GetTimeToImmortalityEnd());

    /// <summary>
    /// The rule runs on the client first and the command follows without waiting. No change event
    /// is raised here.
    /// </summary>
    public void PurchaseLives(int purchaseCount)
    {
        _rules.lives.PurchaseLives(purchaseCount);
        ((IMetaProtocol)_protocol).PurchaseLives(purchaseCount).Forget();
    }

    public bool CanTakeLife() => _rules.lives.CanTakeLife();
    /// <summary>
    /// Affects only the count shown by this model; neither the rules nor the server hear of it.
    /// </summary>
    public void HoldLives(bool hold) => _held = hold ? 1 : 0;
}

public interface ITutorialModel
{
    TutorialConfigRef? configRef { get; }
    void FinishGameplayStep(GameplayTutorialStepRef stepRef);
    bool HasFinishedGameplayStep(GameplayTutorialStepRef stepRef);
    bool HasFinishedMetaStep(TutorialMetaStepRef stepRef);
    bool HasFinishedTutorial();
    void FinishMetaStep(TutorialMetaStepRef stepRef);
    bool HasChangedNickname();
    void OnNicknameChanged();
    void UpdateTutorialScenariosWithCompleted(IEnumerable<ScenarioRef> completedScenarios);
}

/// <summary>
/// Records tutorial progress. Finishing a step or updating scenarios follows one order: the local
/// rules first, then the command to the server, then the change event, so listeners already read
/// the new state.
/// </summary>
public sealed class TutorialModel : ITutorialModel
{
    private readonly IPlayRules _rules;
    private readonly IServerProtocol _protocol;
    private readonly IMetaCallbacks _callbacks;

    public TutorialModel(IPlayRules rules, IServerProtocol protocol, TutorialConfigRef? configRef, IMetaCallbacks callbacks)
    {
        _rules = rules;
        _protocol = protocol;
        this.configRef = configRef;
        _callbacks = callbacks;
    }

    private IMetaProtocol Meta => (IMetaProtocol)_protocol;

    /// <summary>
    /// May be null, but HasChangedNickname and OnNicknameChanged need both it and its
    /// changeNicknameStep.
    /// </summary>
    public TutorialConfigRef? configRef { get; }

    public void FinishGameplayStep(GameplayTutorialStepRef stepRef)
    {
        _rules.tutorial.FinishGameplayStep(stepRef);
        Meta.FinishGameplayTutorialStep(stepRef).Forget();
        _callbacks.NotifyChanged();
    }

    public bool HasFinishedGameplayStep(GameplayTutorialStepRef stepRef) => _rules.tutorial.HasFinishedGameplayStep(stepRef);
    public bool HasFinishedMetaStep(TutorialMetaStepRef stepRef) => _rules.tutorial.HasFinishedMetaStep(stepRef);
    public bool HasFinishedTutorial() => _rules.tutorial.HasFinishedTutorial();

    public void FinishMetaStep(TutorialMetaStepRef stepRef)
    {
        _rules.tutorial.FinishMetaStep(stepRef);
        Meta.FinishMetaTutorialStep(stepRef).Forget();
        _callbacks.NotifyChanged();
    }

    /// <summary>
    /// Judged by the tutorial step, not by the number of changes the player rules have counted.
    /// </summary>
    public bool HasChangedNickname() => HasFinishedMetaStep(configRef!.changeNicknameStep!);

    /// <summary>
    /// Called by PlayerModel after an accepted change. The step is finished once; later changes
    /// find it finished and send nothing more.
    /// </summary>
    public void OnNicknameChanged()
    {
        var step = configRef!.changeNicknameStep!;
        if (!HasFinishedMetaStep(step)) FinishMetaStep(step);
    }

    public void UpdateTutorialScenariosWithCompleted(IEnumerable<ScenarioRef> completedScenarios)
    {
        // The sequence is read once into a list, because it is used twice: the rules and the
        // server must get the same scenarios even if the source is lazy and depends on state the
        // rules are about to change.
        var scenarios = completedScenarios.ToList();
        _rules.tutorial.UpdateCompletedTutorialScenarios(scenarios);
        Meta.UpdateCompletedTutorialScenarios(scenarios).Forget();
        _callbacks.NotifyChanged();
    }
}

public interface IRegionsModel
{
    CountryCodeRef? GetRegionByCountryCode(string? countryCode);
}

/// <summary>
/// Looks up a country by its code in the rules; a null code is passed on as it is, and the result
/// may be null.
/// </summary>
public sealed class RegionsModel : IRegionsModel
{
    private readonly IPlayRules _rules;

    public RegionsModel(IPlayRules rules) => _rules = rules;

    public CountryCodeRef? GetRegionByCountryCode(string? countryCode) => _rules.country.GetCountryByCode(countryCode);
}

public interface IMissionsModel
{
    int GetBestProgress(MapRef mapRef);
    void MarkAchievedProgress(MapRef mapRef, int progress);
}

/// <summary>Mission progress has no rules in this game: both operations refuse.</summary>
public sealed class MissionsModel : IMissionsModel
{
    public int GetBestProgress(MapRef mapRef) => throw new NotImplementedException();
    public void MarkAchievedProgress(MapRef mapRef, int progress) => throw new NotImplementedException();
}
