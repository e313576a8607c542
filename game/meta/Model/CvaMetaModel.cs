/*
 * Offers to double the last run's rewards in return for watching a video, and keeps a local
 * test-device flag. CvaMetaModel first asks the rules whether doubling is allowed, then shows the
 * video through the presenter. Only when the video counts as watched does it send the doubling to
 * the server, apply it to the local rules and notify listeners. The status methods answer
 * beforehand whether the video can be offered. TestDeviceMarker is independent of this and only
 * reads and writes one preference.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Prefs;
using Brask.Game.Services.Analytics;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.Economy.Cva;
using Brask.Rules.RuleSet;
using Platform.Engine.Devices;
using Platform.Engine.Tasks;

namespace Brask.Game.Meta.Model;

public static class AdsPlacements
{
    public const string DoubleGameReward = "DoubleGameReward";
}

public enum CvaStatus
{
    Unavailable = 0,
    Available = 1,
    DailyLimitReached = 2,
}

public enum SingleVideoStatus
{
    Ok = 0,
    Skipped = 1,
    Canceled = 2,
    Error = 3,
}

public readonly record struct SingleVideoResult(SingleVideoStatus status, TimeSpan watchingTime);

/// <summary>
/// The report is present only on success; a refused or unwatched video gives false and null.
/// </summary>
public readonly record struct CvaButtonResult(bool success, DoubleRewardCvaReport? report);

public interface IVideoPresenter : IDisposable
{
    bool IsAvailable { get; }
    bool IsCapped(string placement);
    Task<SingleVideoResult> Show(string placement);
}

/// <summary>The rewarded-video presenter that shows nothing: a second later the video counts as watched for 20 s.</summary>
public sealed class CvaVideoPresenterMock : IVideoPresenter
{
    /// <summary>
    /// Replaceable, so that a caller can run the presenter without really waiting.
    /// </summary>
    private readonly Func<TimeSpan, Task> _delay;

    public CvaVideoPresenterMock(Func<TimeSpan, Task>? delay = null) => _delay = delay ?? (t => Task.Delay(t));

    public bool IsAvailable => true;
    public bool IsCapped(string placement) => false;

    public async Task<SingleVideoResult> Show(string placement)
    {
        await _delay(TimeSpan.FromSeconds(1));
        return new SingleVideoResult(SingleVideoStatus.Ok, TimeSpan.FromSeconds(20));
    }

    public void Dispose()
    {
    }
}

public interface ICvaMetaModel
{
    CvaStatus GetStatus(string placement);
    CvaStatus GetDoubleLastMatchRewardsCvaStatus();
    Task<CvaButtonResult> ShowDoubleLastMatchRewardsCvaAsync();
}

/// <summary>Doubling of the last run's rewards for a watched video.</summary>
public sealed class CvaMetaModel : WithCompositeDisposable, ICvaMetaModel
{
    private readonly IPlayRules _rules;
    /// <summary>
    /// Must also implement IMetaProtocol, because the doubling request casts to it after the video
    /// has been shown.
    /// </summary>
    private readonly IServerProtocol _protocol;
    private readonly IMetaCallbacks _callbacks;
    private readonly IGameAnalytics _analytics;
    private readonly IVideoPresenter _presenter;
    private readonly Func<Task> _nextFrame;
    private readonly ScreenRotation _screen;

    public CvaMetaModel(IPlayRules rules, IServerProtocol protocol, IMetaCallbacks callbacks, IGameAnalytics analytics, IVideoPresenter presenter,
        Func<Task>? nextFrame = null, ScreenRotation? screen = null)
    {
        _rules = rules;
        _protocol = protocol;
        _callbacks = callbacks;
        _analytics = analytics;
        _presenter = presenter;
        // The default is a single Task.Yield, which hands the rest of the method back to the
        // current context instead of counting real frames.
        _nextFrame = nextFrame ?? (async () => await Task.Yield());
        _screen = screen ?? ScreenRotation.Device;
        // The model takes ownership: the presenter is disposed together with it.
        Add(presenter);
    }

    /// <summary>
    /// The cap is tested first, so a capped placement reports the daily limit even when no video is
    /// available.
    /// </summary>
    public CvaStatus GetStatus(string placement) =>
        _presenter.IsCapped(placement) ? CvaStatus.DailyLimitReached : _presenter.IsAvailable ? CvaStatus.Available : CvaStatus.Unavailable;

    /// <summary>
    /// When a video is ready but the rules do not allow doubling, the answer is DailyLimitReached.
    /// Unavailable is kept as it is, so the rules are asked only when a video could be shown.
    /// </summary>
    public CvaStatus GetDoubleLastMatchRewardsCvaStatus()
    {
        var status = GetStatus(AdsPlacements.DoubleGameReward);
        return status == CvaStatus.Available && !_rules.cva.CanDoubleLastMatchRewards() ? CvaStatus.DailyLimitReached : status;
    }

    /// <summary>
    /// The rules are asked before the video, so nobody watches one for nothing. The request to the
    /// server is not awaited: the result comes from the local rules and returns without its answer.
    /// </summary>
    public async Task<CvaButtonResult> ShowDoubleLastMatchRewardsCvaAsync()
    {
        if (!_rules.cva.CanDoubleLastMatchRewards()) return new CvaButtonResult(false, null);
        if (!await ShowCvaAsync(AdsPlacements.DoubleGameReward)) return new CvaButtonResult(false, null);
        ((IMetaProtocol)_protocol).DoubleLastMatchRewardsCva().Forget();
        var report = _rules.cva.DoubleLastMatchRewards();
        // Comes after the rules have doubled the rewards, so listeners read the new amounts.
        _callbacks.NotifyChanged();
        return new CvaButtonResult(true, report);
    }

    private async Task<bool> ShowCvaAsync(string placement)
    {
        _analytics.LogCva(placement, "", "start");
        // Videos may play in any orientation; the menu turns back to portrait after.
        _screen.AllowAllOrientations();
        _screen.Orientation = ScreenOrientation.AutoRotation;
        SingleVideoResult result;
        try
        {
            // Gives the orientation change a turn to take effect before the video opens.
            await _nextFrame();
            result = await _presenter.Show(placement);
        }
        finally
        {
            // Also when the video fails, or the menu would be left turning with the device.
            _screen.Orientation = ScreenOrientation.Portrait;
        }
        // Reached only when Show returns; if it throws, the orientation is restored, the exception
        // goes on to the caller and no finish is logged.
        _analytics.LogCva(placement, "", "finish");
        // A video that did not end with Ok still counts if it was watched long enough. With a
        // minimum of 15 seconds, one skipped after 20 earns the reward and one skipped after 10
        // does not. The config is read only when the status is not Ok.
        return result.status == SingleVideoStatus.Ok || result.watchingTime.TotalSeconds >= _rules.configRef.cvaConfig!.minWatchingSeconds;
    }
}

public interface ITestDeviceMarker
{
    void Enable();
    void Disable();
    bool IsEnabled();
    void Prepare();
}

public sealed class TestDeviceMarker : ITestDeviceMarker
{
    private readonly ILocalClientPrefs _prefs;

    public TestDeviceMarker(ILocalClientPrefs prefs) => _prefs = prefs;

    /// <summary>
    /// Enable, Disable and IsEnabled must use the same key, or the flag would be written in one
    /// place and read from another.
    /// </summary>
    public void Enable() => _prefs.SetBool("FAN_CURSER_PREFS_ID", true);
    public void Disable() => _prefs.SetBool("FAN_CURSER_PREFS_ID", false);
    /// <summary>
    /// A device where the flag was never set counts as not enabled.
    /// </summary>
    public bool IsEnabled() => _prefs.GetBool("FAN_CURSER_PREFS_ID", false);
    public void Prepare() { }
}
