/*
 * Polls the server for id notifications and supplies a clock driven by the rules' time. The
 * MetaNotifications constructor starts Loop, which runs until disposal cancels its token: it asks
 * the server if EnableBackgroundCheck is on, publishes a non-empty batch through
 * metaNotifications, then counts down to the next pass. StartEscalatedTracking and Loop share the
 * countdown and the escalation flag, so a call can cut short a wait in progress.
 * TimeContextScheduler stands apart: it reports the rules' time as now and leaves timers and
 * timestamps to an inner provider.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Ivra;
using Brask.Rules.Time;
using Portable.Datapackets;
using R3;

namespace Brask.Game.Meta.Model;

public interface IMetaNotifications
{
    bool EnableBackgroundCheck { get; set; }
    Observable<List<IServerNotification>> metaNotifications { get; }
    void StartEscalatedTracking();
    void StopEscalatedTracking();
}

/// <summary>
/// Asks the server for pending notifications every 60 seconds while the landing screen is open, every 5 seconds once
/// a batch has come.
/// </summary>
public sealed class MetaNotifications : WithCompositeDisposable, IMetaNotifications
{
    private readonly IServerProtocol _serverProtocol;
    private readonly IRootExceptionProcessor _exceptionProcessor;
    private readonly Subject<List<IServerNotification>> _incomPayload = new();
    private readonly CancellationTokenSource _cts = new();
    private readonly Func<CancellationToken, Task> _oneSecond;
    private const int _defaultTimeToNextCheck = 60;
    private const int _escalatedTimeToNextCheck = 5;
    /// <summary>
    /// Seconds left before Loop's next pass. Loop sets it and counts it down;
    /// StartEscalatedTracking zeroes it to end the wait.
    /// </summary>
    private int _timeLeftToNextCheck;
    private bool _isEscalatingChecks;

    /// <param name="oneSecond">A cancellable wait of one second; real time unless a test steps it.</param>
    public MetaNotifications(IServerProtocol serverProtocol, IRootExceptionProcessor exceptionProcessor, Func<CancellationToken, Task>? oneSecond = null)
    {
        _serverProtocol = serverProtocol;
        _exceptionProcessor = exceptionProcessor;
        _oneSecond = oneSecond ?? (token => Task.Delay(1000, token));
        Add(R3.Disposable.Create(() => _cts.Cancel()));
        Add(_incomPayload);
        // Loop runs up to its first wait inside this call, while EnableBackgroundCheck is still
        // false, so the first pass sends nothing and sets a 60-second wait.
        _ = Loop(_cts.Token);
    }

    public bool EnableBackgroundCheck { get; set; }
    public Observable<List<IServerNotification>> metaNotifications => _incomPayload;
    public bool isEscalating => _isEscalatingChecks;

    public void StartEscalatedTracking()
    {
        // If this lands during a one-second wait, the decrement that follows gives -1; the loop
        // tests for > 0, so the countdown still ends.
        _timeLeftToNextCheck = 0;
        _isEscalatingChecks = true;
    }

    /// <summary>Nothing calls it; escalated mode, once on, stays on.</summary>
    public void StopEscalatedTracking() => _isEscalatingChecks = true;

    private async Task Loop(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (EnableBackgroundCheck)
                {
                    CheckIdNotificationsResponsePayload? answer = null;
                    try
                    {
                        answer = await _serverProtocol.CheckIdNotifications();
                    }
                    catch (Exception e)
                    {
                        // A failure is reported only in escalated mode. Either way answer stays
                        // null and the loop goes on to its usual wait.
                        if (_isEscalatingChecks) _exceptionProcessor.ProcessException(e, true);
                    }
                    if (answer?.idNotifications is { Count: > 0 } batch)
                    {
                        _incomPayload.OnNext(batch);
                        _isEscalatingChecks = true;
                    }
                }
                _timeLeftToNextCheck = _isEscalatingChecks ? _escalatedTimeToNextCheck : _defaultTimeToNextCheck;
                while (!token.IsCancellationRequested && _timeLeftToNextCheck > 0)
                {
                    await _oneSecond(token);
                    _timeLeftToNextCheck--;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}

/// <summary>A time provider whose clock is the rules' time context; timers run on the inner provider.</summary>
public sealed class TimeContextScheduler : TimeProvider
{
    private readonly ITimeContext _timeContext;
    private readonly TimeProvider _inner;

    public TimeContextScheduler(ITimeContext timeContext, TimeProvider inner)
    {
        _timeContext = timeContext;
        _inner = inner;
    }

    /// <summary>
    /// Marking the value as UTC gives it a zero offset; DateTimeOffset would take an unspecified
    /// kind for local time and shift the instant.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(_timeContext.utcTime, DateTimeKind.Utc));
    /// <summary>
    /// Timestamp and frequency must come from the same provider, since elapsed time is a timestamp
    /// difference divided by the frequency.
    /// </summary>
    public override long GetTimestamp() => _inner.GetTimestamp();
    public override long TimestampFrequency => _inner.TimestampFrequency;
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        _inner.CreateTimer(callback, state, dueTime, period);
}
