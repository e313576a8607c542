using R3;

namespace Brask.Threading;

public static class MainThreadTask
{
    /// <summary>
    /// The clock of main-thread timers. Start-up installs the engine's frame-pumped provider, so a delay
    /// completes on the main thread; until then it is the reactive library's default.
    /// </summary>
    public static TimeProvider TimeProvider { get; set; } = ObservableSystem.DefaultTimeProvider;

    /// <summary>Completes once <paramref name="delay"/> has passed, or ends cancelled when the token is cancelled first.</summary>
    public static Task Delay(TimeSpan delay, CancellationToken cancellationToken)
        => Observable.Timer(delay, TimeProvider).FirstAsync(cancellationToken);
}
