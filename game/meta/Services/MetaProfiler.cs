using Brask.Game.Services;
using Brask.Game.Services.Kits;
using R3;

namespace Brask.Game.Meta.Services;

public interface IMetaProfiler
{
    void OnMetaEnter();
    void OnMetaExit();
}

/// <summary>
/// Marks the periods the player spends in the menus. Nothing is recorded or uploaded: a period only switches the
/// collecting flag, and the frame-time analyzer it owns keeps none of its settings.
/// </summary>
public sealed class MetaProfiler : IMetaProfiler, IDisposable
{
    private readonly CompositeDisposable _subscriptions = new();

    public readonly FrametimeAnalyzer frametime = new(BuildInfo.buildTag, global::Common.FTSessionId.Get(), FrametimeAnalyzer.BufferLength,
        FrametimeAnalyzer.CollectionUrl, true, null);

    /// <param name="focus">The application's focus (true: focused); its first value is skipped.</param>
    /// <param name="pause">The application's pause (true: paused); its first value is skipped.</param>
    public MetaProfiler(Observable<bool>? focus = null, Observable<bool>? pause = null)
    {
        focus?.Skip(1).Subscribe(f => { if (f) Begin(); else End(); }).AddTo(_subscriptions);
        pause?.Skip(1).Subscribe(p => { if (p) End(); else Begin(); }).AddTo(_subscriptions);
    }

    public bool isCollecting { get; private set; }

    public void OnMetaEnter() => Begin();
    public void OnMetaExit() => End();

    private void Begin() => isCollecting = true;
    private void End() => isCollecting = false;

    public void Dispose()
    {
        _subscriptions.Dispose();
        End();
    }
}
