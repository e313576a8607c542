using Brask.Game.Services.Kits;

namespace Brask.Game.Meta.Model;

/// <summary>
/// The rewarded-video presenter over the publisher kit's video; it loads at once and tells the menus when loading
/// ends, so the offer's status is read again. The meta scope wires the mock presenter instead.
/// </summary>
public sealed class PalvoVideoPresenter : IVideoPresenter, IPalvoRewardedVideoLoadListener
{
    private readonly IPalvoRewardedVideo _video;
    private readonly IMetaCallbacks _callbacks;
    private readonly Func<DateTime> _now;

    public PalvoVideoPresenter(IPalvoRewardedVideo video, IMetaCallbacks callbacks, Func<DateTime>? now = null)
    {
        _video = video;
        _callbacks = callbacks;
        _now = now ?? (() => DateTime.Now);
        _video.SetLoadListener(this);
        _video.LoadContent();
    }

    public bool IsAvailable => _video.CanShowContent();

    public bool IsCapped(string placement) => false;

    public async Task<SingleVideoResult> Show(string placement)
    {
        using var single = new PalvoSingleVideoAdvertising(_video, _now);
        return await single.Show();
    }

    public void OnContentLoaded() => _callbacks.NotifyChanged();

    public void OnContentLoadingError(string error) => _callbacks.NotifyChanged();

    public void Dispose() => _video.SetLoadListener(null);
}

/// <summary>One showing of the kit's rewarded video; the answer comes with the kit's finished callback.</summary>
public sealed class PalvoSingleVideoAdvertising : IPalvoRewardedVideoShowListener, IDisposable
{
    private readonly IPalvoRewardedVideo _video;
    private readonly Func<DateTime> _now;
    private readonly TaskCompletionSource<SingleVideoResult> _answer = new();
    private DateTime _start;

    public PalvoSingleVideoAdvertising(IPalvoRewardedVideo video, Func<DateTime> now)
    {
        _video = video;
        _now = now;
    }

    public Task<SingleVideoResult> Show()
    {
        if (!_video.CanShowContent())
            return Task.FromResult(new SingleVideoResult(SingleVideoStatus.Canceled, TimeSpan.Zero));
        _start = _now();
        _video.SetShowListener(this);
        _video.ShowContent("");
        return _answer.Task;
    }

    public void OnContentFinished(bool skipped) =>
        _answer.TrySetResult(new SingleVideoResult(skipped ? SingleVideoStatus.Skipped : SingleVideoStatus.Ok, _now() - _start));

    public void Dispose()
    {
        _video.SetShowListener(null);
        _answer.TrySetCanceled();
    }
}
