/*
 * Two analytics services that are driven by the frame loop and compare a clock with the next due
 * time on every frame. One repeats a heartbeat and also tracks the current screen name; the other
 * walks once through a list of play time milestones and stores its position in the persistent
 * settings, so a later session continues from there. Disposing either one ends its subscriptions.
 */
using Brask.Game.Services.Analytics;
using Brask.Game.Ui;
using R3;

namespace Brask.Game.Meta.Services;

/// <summary>Sends the heartbeat event at a fixed period of real time when analytics asks for heartbeats.</summary>
public sealed class HeartBeatService : IDisposable
{
    private readonly int _heartBeatPeriodSecs;
    private readonly CompositeDisposable _subscribes = new();
    private readonly IGameAnalytics _gameAnalytics;
    private readonly Func<double> _realTime;
    private double _nextBeatTime;

    /// <param name="screens">The menu's current screen names; the display name follows them.</param>
    /// <param name="realTime">Seconds of real time since the application started, whatever the time scale.</param>
    public HeartBeatService(IGameAnalytics gameAnalytics, int heartBeatPeriodSecs, Observable<string>? screens, FrameProvider frames, Func<double> realTime)
    {
        _gameAnalytics = gameAnalytics;
        _heartBeatPeriodSecs = heartBeatPeriodSecs;
        _realTime = realTime;
        // Subscribed before the check below, so the display name follows the screens even when
        // heartbeats are off.
        screens?.DistinctUntilChanged().Subscribe(SetCurrentDisplay).AddTo(_subscribes);
        if (!gameAnalytics.shouldSendHeartbeatEvents) return;
        // The first beat comes one full period after construction, not at once.
        _nextBeatTime = realTime() + heartBeatPeriodSecs;
        Observable.EveryUpdate(frames).Subscribe(_ => Tick()).AddTo(_subscribes);
    }

    private string _displayName = "";

    public string displayName => _displayName;

    public void SetCurrentDisplay(string name) => _displayName = name;

    private void Tick()
    {
        var now = _realTime();
        if (now < _nextBeatTime) return;
        _gameAnalytics.LogHeartBeatEvent();
        // Counted from now and not from the missed due time, so a long stall gives one beat
        // instead of a burst. With a period of 60, a beat due at 60 but sent at 62 puts the next
        // at 122.
        _nextBeatTime = now + _heartBeatPeriodSecs;
    }

    public void Dispose() => _subscribes.Dispose();
}

/// <summary>Sends one event when the total play time first passes each milestone; the last one sent is remembered.</summary>
public sealed class PlayTimeMilestoneService : IDisposable
{
    public const string MILESTONE_PREFIX = "tig_";
    /// <summary>
    /// Seconds of play time, in ascending order. The settings store an index into this array, so
    /// inserting or reordering entries changes what a saved index means.
    /// </summary>
    private static readonly int[] _playTimeMilestones = { 300, 600, 900, 1800, 3600, 5400, 7200 };

    private readonly IGameAnalytics _gameAnalytics;
    private readonly IGameAnalyticsParams _gameAnalyticsParams;
    private readonly IPersistentSettings _persistentSettings;
    private readonly IDisposable? _subscription;
    private int _lastSavedMilestoneIndex;
    private long _nextMilestoneToSend;
    private bool _activeAtThisSession;

    public PlayTimeMilestoneService(IGameAnalytics gameAnalytics, IGameAnalyticsParams gameAnalyticsParams, IPersistentSettings persistentSettings, FrameProvider frames)
    {
        _gameAnalytics = gameAnalytics;
        _gameAnalyticsParams = gameAnalyticsParams;
        _persistentSettings = persistentSettings;
        _lastSavedMilestoneIndex = persistentSettings.lastSavedPlaytimeMilestoneIndex.Value;
        _nextMilestoneToSend = Next(_lastSavedMilestoneIndex);
        // With the last milestone already sent there is nothing to wait for: no subscription is
        // made and isActive stays false.
        if (_nextMilestoneToSend < 0) return;
        _activeAtThisSession = true;
        _subscription = Observable.EveryUpdate(frames).Subscribe(_ => Tick());
    }

    public bool isActive => _activeAtThisSession;

    /// <summary>
    /// Gives the milestone after the given index, or -1 past the end: -1 gives 300, 5 gives 7200
    /// and 6 gives -1.
    /// </summary>
    private static long Next(int last) => last < _playTimeMilestones.Length - 1 ? _playTimeMilestones[Math.Max(last + 1, 0)] : -1;

    private void Tick()
    {
        // Once the last milestone is sent, the subscription goes on ticking but stops here.
        if (_nextMilestoneToSend < 1) return;
        if (_gameAnalyticsParams.totalTimeInGame < _nextMilestoneToSend) return;
        // The name carries whole minutes: 300 gives "tig_5". One milestone goes out per frame, so
        // a total of 1000 with none sent yet gives 5, 10 and 15 on three successive frames.
        _gameAnalytics.LogMilestoneEvent(MILESTONE_PREFIX + _nextMilestoneToSend / 60);
        _lastSavedMilestoneIndex++;
        _persistentSettings.lastSavedPlaytimeMilestoneIndex.Value = _lastSavedMilestoneIndex;
        _nextMilestoneToSend = Next(_lastSavedMilestoneIndex);
    }

    public void Dispose() => _subscription?.Dispose();
}
