/*
 * Carries a run from room to room and turns its end into a result. LoadGameplay builds the battle
 * of one room and takes the root window's gameplay mode; StartGameplay, which needs a loaded room,
 * starts it and waits on a flag that EndRoom sets. After a pass that leaves rooms to play, the old
 * battle is closed and the next one loaded, while the run data, options and camera stack carry
 * over. Once the loop ends, rewards are drawn, the callback gets the result and, unless the player
 * left, the result screen is shown. Dispose closes the room that is left and returns its disposal
 * task.
 */
using System.Numerics;
using Brask.Game.App;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Graphics;
using Brask.Game.Graphics.Quality;
using Brask.Reference;
using Brask.Rules.Match;
using Common;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.DropCounters;
using R3;
using Utils;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// One run through a region: the battle of the current room, then the next room after each pass, until the
/// player loses, leaves or passes the last room; then the result with its rewards.
/// </summary>
public class RegionGameplay
{
    public const string MusicSoundId = "GameplayMusic";
    public const string SoftCurrencyId = "sc";
    public const float PerformanceEvaluationInterval = 2.0f;

    /// <summary>
    /// Not readonly, because EndRoom replaces it with the run data that the room hands back.
    /// </summary>
    private RunData _runData;
    private EcsGameplay? _gameplay;
    /// <summary>
    /// Disposal of the room closed last; it starts out completed, so Dispose has a finished task to
    /// return when no room was ever loaded.
    /// </summary>
    private Task _gameplayDisposal = Task.CompletedTask;
    private readonly GameConfig _gameConfig;
    private readonly IAssetProvider _assetProvider;
    private readonly HuxorQualitySettings? _qualitySettings;
    private readonly CameraStackController _cameraStackController;
    private readonly GameplayOptions _gameplayOptions;
    private readonly IReference _reference;
    /// <summary>
    /// Saved state of a resumed run. It serves the first load only: LoadGameplay clears it, so the
    /// rooms after that do not get the saved seed and scenario again.
    /// </summary>
    private GameplayState? _gameplayState;
    private readonly RegionRef? _region;
    /// <summary>
    /// Set by EndRoom and polled by StartGameplay. While it is true, further ends are ignored, so
    /// it must be cleared before each room starts.
    /// </summary>
    private bool _roomFinished;
    private RoomEndReasonTypes _roomEndReason;
    private readonly IGameplayPerformanceEvaluator _gameplayPerformanceEvaluator;
    /// <summary>
    /// Not null exactly while a room holds the gameplay mode; TakeGameplayMode and CloseGameplay
    /// test it to take and release the mode once per room.
    /// </summary>
    private CompositeDisposable? _rootViewModelGameplayModeToken;
    private readonly List<RegionGameplayEvents> _events = new();

    public RegionGameplay(GameplayOptions options, IGameplayDrop gameplayDrop, GameplayState? gameplayState)
    {
        _assetProvider = new ResourceAssetProvider();
        _gameConfig = new GameConfig(options.reference!, _assetProvider);
        _reference = options.reference!;
        _cameraStackController = new CameraStackController();
        _gameplayOptions = options;
        _qualitySettings = options.qualitySettings;
        _gameplayState = gameplayState;
        _region = options.regionRef;
        _gameplayPerformanceEvaluator = new GameplayPerformanceEvaluator(PerformanceEvaluationInterval);
        // A saved state decides the room to start in; the index in the options counts only for a
        // fresh run. The rest of the saved state is applied once RunData exists.
        var roomIndex = gameplayState is not null ? gameplayState.roomIndex : options.roomIndex;
        _runData = new RunData(options.runId, options.equipmentData, options.part, _reference, _gameConfig, gameplayDrop, _region, roomIndex);
        if (gameplayState is not null) _runData.SetFromGameplayState(gameplayState);
    }

    public RunData runData => _runData;
    public IGameplayPerformanceEvaluator performanceEvaluator => _gameplayPerformanceEvaluator;
    /// <summary>
    /// Null until the first LoadGameplay. Closing a room does not clear it, so after the run it
    /// still refers to the last room.
    /// </summary>
    public EcsGameplay? CurrentRoom => _gameplay;
    public string? scenarioId => _gameplay?.LastLevelOptions?.ScenarioId;

    /// <summary>Every room the run has loaded, in order; for tools that report each level.</summary>
    public event Action<EcsGameplay>? RoomLoaded;

    /// <summary>
    /// Disposing the returned handle removes the listener. A listener registered twice is called
    /// twice, and each handle takes out one entry.
    /// </summary>
    public IDisposable RegisterEventListener(RegionGameplayEvents listener)
    {
        _events.Add(listener);
        return Disposable.Create(() => _events.Remove(listener));
    }

    /// <summary>
    /// Takes the weapon from the options, the scenario from the current room's last level options
    /// (null before a room is loaded) and lets RunData fill in its part. The constructor and
    /// LoadGameplay read such a state back when a run is resumed.
    /// </summary>
    public GameplayState GetGameplayState()
    {
        var state = new GameplayState
        {
            weaponId = _gameplayOptions.equipmentData.weaponId.id,
            scenarioId = _gameplay?.LastLevelOptions?.ScenarioId,
        };
        _runData.CopyDataToGameplayState(state);
        return state;
    }

    /// <summary>
    /// Replaces the current battle without closing the one before, so a caller that moves on to
    /// another room calls CloseGameplay first. With null options and no saved state, the null goes
    /// on to the battle's own loading.
    /// </summary>
    public async Task LoadGameplay(LevelOptions? levelOptions)
    {
        var events = new EcsEvents
        {
            onCharacterLocationHeartbeat = FireOnCharacterLocationHeartbeat,
            onLevelCleared = FireOnLevelCleared,
            onTutorialStepStarted = FireOnTutorialStepStarted,
            onAbilitySelected = FireOnAbilitySelected,
            onReportDamageStatistics = FireOnReportDamageStatistics,
        };
        _gameplay = new EcsGameplay(_gameConfig, _assetProvider, _qualitySettings, _cameraStackController, _gameplayOptions, _runData,
            _gameplayPerformanceEvaluator, this, events);
        // Options given by the caller win over the saved ones. The saved state is dropped below in
        // either case, so it cannot reach a later room.
        if (levelOptions is null && _gameplayState is not null) levelOptions = new LevelOptions(_gameplayState.levelSeed, _gameplayState.scenarioId);
        _gameplayState = null;
        await _gameplay.LoadGameplay(levelOptions);
        TakeGameplayMode();
        RoomLoaded?.Invoke(_gameplay);
    }

    public async Task<GameplayResult> LoadAndStartGameplay(LevelOptions? levelOptions)
    {
        await LoadGameplay(levelOptions);
        return await StartGameplay(CancellationToken.None, null);
    }

    /// <summary>Takes the first end of the current room; later calls for the same room are ignored.</summary>
    public void EndRoom(RoomEndReasonTypes reason, RunData runData)
    {
        if (_roomFinished) return;
        // The result and the next room are worked out from this instance, so it has to be taken
        // together with the reason.
        _runData = runData;
        _roomFinished = true;
        _roomEndReason = reason;
    }

    /// <summary>
    /// Plays from the loaded room to the end of the run and returns after the result screen's task
    /// completes, or without that screen if the player left. Cancellation is noticed only while a
    /// room is being played; it then throws, and neither the finish event nor a result follows.
    /// </summary>
    public async Task<GameplayResult> StartGameplay(CancellationToken cancellationToken, Action<GameplayResult>? resultCallback)
    {
        // Held until the method returns, so the back button stays disabled during the result
        // screen too. Without a handler nothing is held.
        using var backButton = _gameplayOptions.backButtonHandler?.DisableBackButton();
        FireOnGameStarted();
        // Cleared before the room is started, so that an end raised during the start itself is
        // kept.
        _roomFinished = false;
        FireOnLevelEntered();
        _gameplay!.StartGameplay();
        // One instance plays across the rooms; the finally block stops it on a normal end, an
        // exception or a cancellation.
        var music = SoundHelper.PlaySfxInstance(_gameplayOptions.soundManager!, MusicSoundId);
        try
        {
            var finished = false;
            while (!finished)
            {
                while (!_roomFinished)
                {
                    // Hands control back so that the battle can run and call EndRoom. The token is
                    // checked after each yield, so a cancellation wins over a room that ended in
                    // the meantime.
                    await Task.Yield();
                    cancellationToken.ThrowIfCancellationRequested();
                }
                switch (_roomEndReason)
                {
                    case RoomEndReasonTypes.Lose:
                    case RoomEndReasonTypes.UserExit:
                        finished = true;
                        break;
                    case RoomEndReasonTypes.Passed:
                        // The index moves on before it is compared. In a region of three rooms the
                        // run is over once the index has reached 3; without a region the count is
                        // 0 and the first pass ends the run.
                        PassCurrentRoom();
                        if (_runData.RoomIndex >= (_region?.rooms?.Count ?? 0))
                        {
                            finished = true;
                            // Leaves only the switch; the finished flag is what ends the outer
                            // loop.
                            break;
                        }
                        // The screen has to be up before the old room is closed and must stay
                        // until the new one is loaded, as nothing else covers the change.
                        var closer = await ShowLoadingScreen();
                        CloseGameplay(ignoreErrors: false);
                        await LoadGameplay(null);
                        TakeGameplayMode();
                        await closer();
                        // Left true during the whole change of rooms, so a late EndRoom from the
                        // room being closed is ignored and cannot end the new one.
                        _roomFinished = false;
                        FireOnLevelEntered();
                        _gameplay!.StartGameplay();
                        break;
                    default:
                        throw new ArgumentOutOfRangeException(nameof(_roomEndReason), _roomEndReason, null);
                }
            }
        }
        finally
        {
            music?.Stop();
            // Stopped, it fades out on its own; disposing releases its configuration for the next release pass.
            music?.Dispose();
        }

        FireOnGameFinished(_roomEndReason);
        var reason = _roomEndReason;
        long softCurrency = 0, xp = 0;
        // A player who leaves gets no currency or experience for rooms, but the drops collected so
        // far are still added below.
        if (reason != RoomEndReasonTypes.UserExit)
        {
            var rooms = _region?.rooms ?? new List<RoomRef>();
            // RoomIndex serves as the number of rooms passed: at 2, rooms 0 and 1 pay out. In a
            // resumed run this includes the rooms passed before the resume. The second bound
            // guards against an index beyond the list.
            for (var i = 0; i < _runData.RoomIndex && i < rooms.Count; i++)
            {
                // The maximum is passed plus one: a room that gives 10 to 12 asks for Range(10,
                // 13). The draw is random, so the totals are made once and shared by the payload
                // and the screen.
                softCurrency += EngineRandom.Range(rooms[i].scGainMin, rooms[i].scGainMax + 1);
                xp += EngineRandom.Range(rooms[i].xpGainMin, rooms[i].xpGainMax + 1);
            }
        }
        // The room currency comes first, so a drop that groups with it is added under this id.
        // After a user exit the entry is still there, with 0.
        var rewards = new List<KeyValuePair<EntityRefId, long>> { new(new EntityRefId(SoftCurrencyId), softCurrency) };
        rewards.AddRange(_runData.gameplayDrop.GetSummaryDrop());
        var payload = new GameResultForPlayerPayload
        {
            playedMission = _region?.id ?? default,
            roomsClearedCount = _runData.RoomIndex,
            rewardsReceived = GroupRewards(rewards, _reference),
            abandoned = reason == RoomEndReasonTypes.UserExit,
            dropCounters = _runData.gameplayDrop.GetCounterValues().ToDictionary(p => p.Key, p => p.Value),
            xpReceived = xp,
            isWin = reason == RoomEndReasonTypes.Passed,
            enemiesKilledCount = _runData.enemiesKilledCount,
            bossesKilledCount = _runData.bossesKilledCount,
        };
        var result = new GameplayResult
        {
            debugString = "",
            resultRecords = new List<GameResultForPlayerPayload> { payload },
            replayData = [],
            completedScenarios = _runData.CompletedScenarios.ToList(),
        };
        // Called before the result screen opens, so the receiver need not wait for the player to
        // close it.
        resultCallback?.Invoke(result);
        if (reason != RoomEndReasonTypes.UserExit)
        {
            var hud = _gameplay?.HUDEntity;
            if (hud is { hasElementsToHideDuringAbilityDialog: true }) hud.elementsToHideDuringAbilityDialog.Elements.Hide();
            StopRoomBehindResult();
            // Both levels come from the experience at the start of the run, without and with this
            // run's gain, so the screen can show the step between them.
            var (oldLevel, oldFraction) = GetMetaProgression(_reference, _gameplayOptions.startingXP);
            var (newLevel, newFraction) = GetMetaProgression(_reference, _gameplayOptions.startingXP + xp);
            // Needs at least one passed room and more than the stored progress: with progress 2,
            // passing three rooms is a new best and passing two is not.
            var newBest = _runData.RoomIndex != 0 && _runData.RoomIndex > _gameplayOptions.regionProgress;
            var data = new MissionResultData(payload, newBest, _region?.orderN ?? 0, oldLevel, oldFraction, newLevel, newFraction);
            await MissionResultScreen.ShowAsync(_reference, hud is { hasWindowsCamera: true } ? hud.windowsCamera.Camera : null, data, _gameConfig,
                _gameplayOptions.localization, _gameplayOptions.soundManager);
        }
        return result;
    }

    /// <summary>
    /// The run is over: the room stands still behind the result screen (no wave spawns, nobody dies behind it), and
    /// as an open battle dialog the screen has the pointer and the clicks; the pause dialog does not open over it.
    /// </summary>
    private void StopRoomBehindResult()
    {
        if (_gameplay is not { } room) return;
        room.Contexts.hUD.CreateEntity().isModalDialog = true;
        if (room.Contexts.singleton.uniqueEntity is { } unique) unique.isPaused = true;
    }

    /// <summary>
    /// Writes the new index and part back into the options, because the next EcsGameplay is built
    /// from that same object.
    /// </summary>
    private void PassCurrentRoom()
    {
        _runData.PassCurrentRoom();
        _gameplayOptions.roomIndex = _runData.RoomIndex;
        _gameplayOptions.part = _runData.part;
    }

    /// <summary>Rewards of one kind add up under the first entry's key: currencies by currency, equipment by item and fusion level.</summary>
    public static Dictionary<EntityRefId, long> GroupRewards(IEnumerable<KeyValuePair<EntityRefId, long>> rewards, IReference reference)
    {
        // A list keeps the groups in the order in which they first appear, and with each group the
        // id that opened it.
        var grouped = new List<(string key, EntityRefId id, long amount)>();
        foreach (var (id, amount) in rewards)
        {
            var record = reference.Get<EntityRef>(id);
            // Item "rifle" at fusion level 2 gives "rifle_2", so level 3 forms its own group. A
            // currency drop without a currency, or any other record, is grouped by its own id.
            var key = record switch
            {
                EquipmentDropItemRef e => string.Format("{0}_{1}", e.item?.id.id, e.fusionLevel),
                CurrencyDropItemRef c => c.currency?.id.id ?? id.id!,
                _ => id.id!,
            };
            var at = grouped.FindIndex(g => g.key == key);
            // Drops a with 5 and b with 7 of one currency end as a single entry, a with 12; the id
            // b does not appear in the result.
            if (at < 0) grouped.Add((key, id, amount));
            else grouped[at] = (key, grouped[at].id, grouped[at].amount + amount);
        }
        var result = new Dictionary<EntityRefId, long>();
        foreach (var g in grouped) result[g.id] = g.amount;
        return result;
    }

    public static (int level, float fraction) GetMetaProgression(IReference reference, long xp)
    {
        // The calculator gets bare thresholds, so their position must stand for the level; hence
        // the sort by orderN.
        var thresholds = reference.GetAll<MetaLevelRef>().OrderBy(m => m.orderN).Select(m => m.requiredPoints).ToList();
        var (level, fraction) = LevelCalculator.Calculate(thresholds, xp);
        // Moves the calculator's level up by one: its 0 is returned as 1.
        return (level + 1, fraction);
    }

    /// <summary>
    /// Returns once the dialog's intro is done, with a function that closes the dialog again.
    /// Without a root window or a dialog factory that function does nothing, so the caller needs no
    /// special case.
    /// </summary>
    private async Task<Func<Task>> ShowLoadingScreen()
    {
        if (_gameplayOptions.rootViewModel is not { } root || _gameplayOptions.loadingWithImageViewModelFactory is not { } factory)
            return () => Task.CompletedTask;
        var dialog = factory();
        // Not awaited here: this task ends only when the dialog is closed, and the returned
        // function waits for it.
        var closed = root.ShowDialog(dialog, false, CancellationToken.None);
        await dialog.IntroDoneCallback();
        return async () =>
        {
            // A dialog that has already gone is not told to close again; it is only awaited and
            // disposed.
            if (!dialog.IsDisposed && !closed.IsCompleted)
            {
                await Task.Yield();
                dialog.close.Execute(Unit.Default);
            }
            await closed;
            dialog.Dispose();
        };
    }

    /// <summary>
    /// Holds the root window's gameplay mode while a room is shown (the menu's interface cameras and listener rest)
    /// and stacks the root's gameplay-mode cameras on the battle camera, so its dialogs draw over the battle.
    /// </summary>
    private void TakeGameplayMode()
    {
        var root = _gameplayOptions.rootViewModel;
        if (_rootViewModelGameplayModeToken is null)
        {
            // Created even without a root window, since CloseGameplay takes a missing token for an
            // error when it closes a room between two loads.
            _rootViewModelGameplayModeToken = new CompositeDisposable();
            if (root is not null) _rootViewModelGameplayModeToken.Add(root.SetGameplayMode(this));
        }
        if (root is not null) _cameraStackController.AddCamerasToList(root.GetGameplayModeCameras());
    }

    /// <summary>
    /// Starts the disposal of the room without waiting for it, then releases the gameplay mode. The
    /// strict form throws if the mode was not held; Dispose uses the lenient one, as it may be
    /// called before any load.
    /// </summary>
    private void CloseGameplay(bool ignoreErrors)
    {
        if (_gameplay is not null) _gameplayDisposal = _gameplay.Dispose();
        if (_rootViewModelGameplayModeToken is not null)
        {
            _rootViewModelGameplayModeToken.Dispose();
            _rootViewModelGameplayModeToken = null;
        }
        else if (!ignoreErrors)
            throw new InvalidOperationException(GetType().Name + ".CloseGameplay() >> something wrong, _rootViewModelGameplayModeToken must not be empty!");
    }

    /// <summary>Closes the current room, errors ignored; the task completes when the room is gone.</summary>
    public Task Dispose()
    {
        try
        {
            CloseGameplay(ignoreErrors: true);
        }
        catch (Exception e)
        {
            // Logged instead of thrown, so that the caller still gets a task to await.
            EngineLog.Exception(e);
        }
        return _gameplayDisposal;
    }

    private void Fire(Action<RegionGameplayEvents> call)
    {
        // Goes through a copy, so a listener may unregister or add others during the call; one
        // removed midway still gets this event. An exception from a listener skips those after it
        // and reaches the code that fired.
        foreach (var listener in _events.ToArray()) call(listener);
    }

    /// <summary>
    /// The handlers are looked up at the moment of firing, so a listener may leave those it does
    /// not need null or set them later.
    /// </summary>
    private void FireOnGameStarted() => Fire(l => l.onGameStarted?.Invoke());
    private void FireOnLevelEntered() => Fire(l => l.onLevelEntered?.Invoke());
    private void FireOnLevelCleared() => Fire(l => l.onLevelCleared?.Invoke());
    private void FireOnGameFinished(RoomEndReasonTypes reason) => Fire(l => l.onGameFinished?.Invoke(reason));
    private void FireOnCharacterLocationHeartbeat(Vector3 position, bool alive) => Fire(l => l.onCharacterLocationHeartbeat?.Invoke(position, alive));
    private void FireOnTutorialStepStarted(TutorialStep step) => Fire(l => l.onTutorialStepStarted?.Invoke(step));
    private void FireOnAbilitySelected(List<AbilityRef> abilities) => Fire(l => l.onAbilitySelected?.Invoke(abilities));
    private void FireOnReportDamageStatistics(Dictionary<DamageDescriptor, float> statistics) => Fire(l => l.onReportDamageStatistics?.Invoke(statistics));
}
