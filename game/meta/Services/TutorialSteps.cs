using Brask.Game.Meta.Model;
using Brask.Game.Services.Analytics;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Services;

public interface ITutorialStep
{
    bool IsActive();
    bool IsVisible();
    IDisposable Run(Observable<Unit> update);
}

/// <summary>A step made of three optional functions: absent means always active, always visible, nothing to undo.</summary>
public sealed class TutorialStep : ITutorialStep
{
    public Func<bool>? active;
    public Func<bool>? visible;
    public Func<IDisposable>? run;

    public bool IsActive() => active?.Invoke() ?? true;
    public bool IsVisible() => visible?.Invoke() ?? true;
    public IDisposable Run(Observable<Unit> update) => run?.Invoke() ?? Disposable.Empty;
}

/// <summary>
/// Runs exactly one of its steps, the first active one, and switches on the tick where another becomes the first
/// active one; an active step that is hidden holds back every step after it.
/// </summary>
public sealed class TutorialStepSequence : ITutorialStep
{
    private readonly Func<bool>? _isActive;
    private readonly Func<bool>? _isVisible;
    private readonly List<ITutorialStep> _steps;

    public TutorialStepSequence(IEnumerable<ITutorialStep> steps) : this(null, null, steps) { }
    public TutorialStepSequence(Func<bool>? isActive, IEnumerable<ITutorialStep> steps) : this(isActive, null, steps) { }

    public TutorialStepSequence(Func<bool>? isActive, Func<bool>? isVisible, IEnumerable<ITutorialStep> steps)
    {
        _isActive = isActive;
        _isVisible = isVisible;
        _steps = steps.ToList();
    }

    public IReadOnlyList<ITutorialStep> steps => _steps;

    public bool IsActive() => _isActive?.Invoke() ?? true;
    public bool IsVisible() => _isVisible?.Invoke() ?? true;

    public IDisposable Run(Observable<Unit> update)
    {
        var run = new SequenceRun(_steps.ToList(), update);
        return Disposable.Combine(update.Subscribe(_ => run.Tick()), Disposable.Create(run.End));
    }

    private sealed class SequenceRun
    {
        private readonly List<ITutorialStep> _steps;
        private readonly Observable<Unit> _update;
        private ITutorialStep? _current;
        private IDisposable? _handle;
        private bool _disposed;

        public SequenceRun(List<ITutorialStep> steps, Observable<Unit> update)
        {
            _steps = steps;
            _update = update;
        }

        public void Tick()
        {
            if (_disposed) return;
            ITutorialStep? candidate = null;
            foreach (var step in _steps)
            {
                if (!step.IsActive()) continue;
                if (step.IsVisible()) candidate = step;
                break;
            }
            if (ReferenceEquals(candidate, _current)) return;
            // The old step always ends before the new one starts.
            _handle?.Dispose();
            _handle = null;
            _current = candidate;
            if (candidate is not null) _handle = candidate.Run(_update);
        }

        public void End()
        {
            _disposed = true;
            _handle?.Dispose();
            _handle = null;
        }
    }
}

/// <summary>Logs "tutorial_completed" once, when the last of the watched steps is finished while it exists.</summary>
public sealed class TutorialChecklistPseudostep : ITutorialStep
{
    private readonly IMetaModel _meta;
    private readonly IGameAnalytics _analytics;
    private TutorialMetaStepRef[]? _watched;

    public TutorialChecklistPseudostep(IMetaModel meta, IGameAnalytics analytics, TutorialMetaStepRef[]? watched)
    {
        _meta = meta;
        _analytics = analytics;
        _watched = watched is { Length: > 0 } && !watched.All(meta.tutorial.HasFinishedMetaStep) ? watched : null;
    }

    public bool IsActive() => _watched is { Length: > 0 } w && w.All(_meta.tutorial.HasFinishedMetaStep);
    public bool IsVisible() => true;

    public IDisposable Run(Observable<Unit> update)
    {
        _analytics.LogTutorialEvent(TutorialContext.Meta, "tutorial_completed");
        _watched = null;
        return Disposable.Empty;
    }
}

public static class TutorialExtensions
{
    public static IDisposable LogEnterExit(this ITutorialStep step, string stepName) => Disposable.Create(() => { });
    public static IDisposable LogExit(this ITutorialStep step, string stepName) => Disposable.Create(() => { });
    public static IDisposable LogEnter(this ITutorialStep step, string stepName) => Disposable.Empty;

    /// <summary>A handle that logs the tutorial event when the step ends.</summary>
    public static IDisposable LogTutorialEvent(this ITutorialStep step, IGameAnalytics analytics, string tutorialId, string stepId, TutorialContext context) =>
        Disposable.Create(() => analytics.LogTutorialEvent(context, stepId));
}
