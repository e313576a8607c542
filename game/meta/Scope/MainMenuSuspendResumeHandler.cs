using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Ivra;
using R3;

namespace Brask.Game.Meta.Scope;

/// <summary>A pause longer than the configured time: the meta layer restarts without a window.</summary>
public sealed class SuspendTimeoutException : Exception
{
    public SuspendTimeoutException(TimeSpan paused, long limitSeconds)
        : base($"The game was paused for {paused.TotalSeconds:0} s, longer than the {limitSeconds} s after which the meta layer restarts.")
    {
    }
}

public delegate MainMenuSuspendResumeHandler MainMenuSuspendResumeHandlerFactory();

/// <summary>
/// While the menu is open: checks the server's time and configuration version at once and after every short pause;
/// a long pause soft-restarts the meta layer. In a development build the X key restarts it at once.
/// </summary>
public sealed class MainMenuSuspendResumeHandler : WithCompositeDisposable
{
    private readonly IServerProtocol _protocol;
    private readonly long _suspendTimeoutSeconds;
    private readonly IRootExceptionProcessor _errors;
    private readonly Func<DateTime> _utcNow;
    private DateTime? _pausedAt;

    /// <param name="paused">The application's pause: true when paused, false when resumed.</param>
    /// <param name="restartKey">Presses of the development build's restart key; none in a player's build.</param>
    public MainMenuSuspendResumeHandler(IServerProtocol protocol, long suspendTimeoutSeconds, IRootExceptionProcessor errors, Observable<bool> paused,
        Func<DateTime> utcNow, Observable<Unit>? restartKey = null)
    {
        _protocol = protocol;
        _suspendTimeoutSeconds = suspendTimeoutSeconds;
        _errors = errors;
        _utcNow = utcNow;
        Validate();
        Add(paused.Subscribe(OnPause));
        if (restartKey is not null)
            Add(restartKey.Subscribe(_ => _errors.ProcessException(new SuspendTimeoutException(TimeSpan.Zero, _suspendTimeoutSeconds), false)));
    }

    private void OnPause(bool isPaused)
    {
        if (isPaused)
        {
            _pausedAt = _utcNow();
            return;
        }
        if (_pausedAt is not { } at) return;
        var away = _utcNow() - at;
        _pausedAt = null;
        if (away.TotalSeconds > _suspendTimeoutSeconds) _errors.ProcessException(new SuspendTimeoutException(away, _suspendTimeoutSeconds), false);
        else Validate();
    }

    private void Validate() =>
        _protocol.ValidateTimeAndConfigsVersion().ContinueWith(t => _errors.ProcessException(t.Exception!.GetBaseException(), true),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted,
            // The report runs on the main thread, where the window is shown.
            SynchronizationContext.Current is null ? TaskScheduler.Default : TaskScheduler.FromCurrentSynchronizationContext());
}
