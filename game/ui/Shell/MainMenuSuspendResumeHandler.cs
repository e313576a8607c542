using Brask.Game.App.Errors;
using Brask.Ivra;
using Brask.Demk.Meta.Protocol;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>Marks a soft restart after too long a stay in the background.</summary>
public sealed class SuspendTimeoutException : Exception
{
}

public delegate MainMenuSuspendResumeHandler MainMenuSuspendResumeHandlerFactory();

/// <summary>What the suspend handler hears of the application and the keyboard.</summary>
public sealed record SuspendResumeSources(Observable<bool> applicationPause, Observable<Unit> everyFrame, Func<bool> restartKeyDown,
    Func<DateTime> utcNow)
{
    /// <summary>
    /// The world's pause changes (the desktop window's minimise and restore) and frames; the X key fakes a time-out,
    /// but not while a text field has the keyboard: typing an x into the nickname must not restart the menu.
    /// </summary>
    public static SuspendResumeSources Of(World world) => new(
        Observable.FromEvent<bool>(h => world.Lifecycle.PauseChanged += h, h => world.Lifecycle.PauseChanged -= h),
        Observable.EveryUpdate(world.UpdateFrames),
        () => world.Input.GetKeyDown(Key.X) && !IsTextFieldFocused(),
        () => DateTime.UtcNow);

    private static bool IsTextFieldFocused() =>
        EventSystem.Current?.CurrentSelectedObject?.GetComponent<InputField>() is { IsFocused: true };
}

/// <summary>
/// While the main menu is shown: a stay in the background longer than the suspend time-out, or the X key,
/// soft-restarts the meta layer; a shorter stay revalidates the server time and the content version.
/// </summary>
public sealed class MainMenuSuspendResumeHandler : WithCompositeDisposable
{
    private static readonly DateTime NoSuspension = DateTime.MaxValue;

    private readonly IServerProtocol _serverProtocol;
    private readonly IRootExceptionProcessor _rootExceptionProcessor;
    private readonly long _suspendTimeoutSeconds;
    private readonly Func<DateTime> _utcNow;
    private DateTime _suspendMoment = NoSuspension;

    public MainMenuSuspendResumeHandler(IServerProtocol serverProtocol, long suspendTimeoutSeconds,
        IRootExceptionProcessor rootExceptionProcessor, SuspendResumeSources sources)
    {
        _serverProtocol = serverProtocol;
        _suspendTimeoutSeconds = suspendTimeoutSeconds;
        _rootExceptionProcessor = rootExceptionProcessor;
        _utcNow = sources.utcNow;
        Add(sources.applicationPause.Subscribe(OnApplicationPause));
        Add(sources.everyFrame.Subscribe(_ =>
        {
            if (sources.restartKeyDown())
                _rootExceptionProcessor.ProcessException(new SuspendTimeoutException(), false);
        }));
        Validate();
    }

    /// <summary>When the application went to the background; <see cref="DateTime.MaxValue"/> while not suspended.</summary>
    public DateTime suspendMoment => _suspendMoment;

    private void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _suspendMoment = _utcNow();
            return;
        }
        // A resume without a recorded pause measures a negative time and only revalidates.
        var away = _suspendMoment == NoSuspension ? TimeSpan.MinValue : _utcNow() - _suspendMoment;
        if (away > TimeSpan.FromSeconds(_suspendTimeoutSeconds))
        {
            _rootExceptionProcessor.ProcessException(new SuspendTimeoutException(), false);
            return;
        }
        Validate();
        _suspendMoment = NoSuspension;
    }

    private async void Validate()
    {
        try
        {
            await _serverProtocol.ValidateTimeAndConfigsVersion();
        }
        catch (Exception e)
        {
            _rootExceptionProcessor.ProcessException(e, true);
        }
    }
}
