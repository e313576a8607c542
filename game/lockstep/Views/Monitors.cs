/*
 * Follows the published worlds to keep a set of their events, and holds a frame-time analyzer
 * until its handler is disposed. The two classes share no state.
 */
using Brask.Game.Lockstep.Hud;
using Brask.Game.Services;
using Brask.Game.Services.Kits;
using Brask.Ivra;
using Brask.Simulation;
using R3;

namespace Brask.Game.Lockstep.Views;

/// <summary>Keeps the set of the world's current events; the hook where reports on unit spawns attach.</summary>
public sealed class UnitsSpawnsMonitorAndLogService : WithCompositeDisposable
{
    private readonly TableStringBuilder _table = new();
    /// <summary>
    /// Compared by reference, so an event replaced by a new object with the same contents leaves
    /// the set and the new object enters it.
    /// </summary>
    private readonly HashSet<Event> _seen = new(ReferenceEqualityComparer.Instance);

    public UnitsSpawnsMonitorAndLogService(ReadOnlyReactiveProperty<IReadOnlyWorld> world) =>
        world.Subscribe(w =>
        {
            var current = w.state.events.Values.ToHashSet(ReferenceEqualityComparer.Instance);
            // Dropping departed events before adding the current ones leaves the set equal to the
            // latest world's events, so it does not grow with the length of the session.
            _seen.RemoveWhere(e => !current.Contains(e));
            foreach (var e in w.state.events.Values) _seen.Add(e);
        }).AddTo(this);

    public IReadOnlyCollection<Event> seen => _seen;

    public static string CellText(string? unitRefId) => string.IsNullOrEmpty(unitRefId) ? "_NONE_" : unitRefId;

    public override void Dispose()
    {
        // A second call returns here, so the table builder is released once.
        if (IsDisposed) return;
        base.Dispose();
        _ = "<color=#0F0>[!]</color> " + nameof(UnitsSpawnsMonitorAndLogService) + " BEGIN" + "\n  EMPTY" + "\nEND";
        _table.Dispose();
    }
}

public interface IGameplayFrameTimeAnalyzerHandler
{
    void Start(string missionId, string sceneName);
    void End();
}

/// <summary>Holds the session's frame-time analyzer; it samples and sends nothing.</summary>
public sealed class GameplayFrameTimeAnalyzerHandler : IGameplayFrameTimeAnalyzerHandler, IDisposable
{
    private readonly FrametimeAnalyzer _analyzer = new(BuildInfo.buildTag, Common.FTSessionId.Get(), FrametimeAnalyzer.BufferLength, FrametimeAnalyzer.CollectionUrl, true, null);
    private readonly CompositeDisposable _disposables = new();

    /// <summary>
    /// Stays true once Start has run, because End leaves it as it is.
    /// </summary>
    public bool started { get; private set; }

    public void Start(string missionId, string sceneName) => started = true;

    public void End()
    {
    }

    public void Dispose()
    {
        _disposables.Dispose();
        _analyzer.Dispose();
    }
}
