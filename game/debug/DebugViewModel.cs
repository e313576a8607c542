using Brask.Game.App.Prefs;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Debug;

/// <summary>
/// The debug display button of the root window's debug slot: enabled while the device-local setting
/// "DebugDisplayEnabled" is on, its caption refreshed once a second. The menu hands the slot the same object at
/// every entry and the slot disposes the one it held; the streams stay usable after that, as they hold nothing.
/// </summary>
public sealed class DebugViewModel : WithCompositeDisposable
{
    public DebugViewModel(LocalClientPersistentSettings settings, TimeProvider? time = null)
    {
        this.settings = settings;
        toggle = new GatedCommand<Unit>();
        toggle.Subscribe(_ => { }).AddTo(this);
        buttonEnabled = settings.DebugDisplayEnabled;
        var ticks = Observable.Interval(TimeSpan.FromSeconds(1), time ?? World.Current.UnscaledTimeProvider).Select(_ => Unit.Default)
            .Merge(settings.DebugDisplayEnabled.Select(_ => Unit.Default));
        toggleText = ticks.Select(_ => settings.DebugDisplayEnabled.Value ? string.Format("{0}\n{1}", 0, 0) : "");
    }

    public LocalClientPersistentSettings settings { get; }
    public GatedCommand<Unit> toggle { get; }
    public Observable<bool> buttonEnabled { get; set; }
    public Observable<string> toggleText { get; }
}
