namespace Platform.Engine;

/// <summary>Ordered callbacks per frame phase; systems register here instead of being behaviours.</summary>
public sealed class FrameHooks
{
    private readonly List<Entry>[] _phases = Enumerable.Range(0, Enum.GetValues<FramePhase>().Length).Select(_ => new List<Entry>()).ToArray();
    // What each phase runs, made again only after a change: a run walks its own copy, as callbacks may add or remove.
    private readonly Entry[]?[] _running = new Entry[Enum.GetValues<FramePhase>().Length][];
    private long _sequence;

    private sealed record Entry(int Order, long Sequence, Action Action);

    /// <summary>Adds a callback; lower order runs first, equal orders in registration order. Dispose to remove.</summary>
    public IDisposable Add(FramePhase phase, Action action, int order = 0)
    {
        var entry = new Entry(order, _sequence++, action);
        var list = _phases[(int)phase];
        var index = list.FindIndex(e => e.Order > order);
        list.Insert(index < 0 ? list.Count : index, entry);
        _running[(int)phase] = null;
        return new Removal(() =>
        {
            if (list.Remove(entry)) _running[(int)phase] = null;
        });
    }

    internal void Run(FramePhase phase)
    {
        var list = _phases[(int)phase];
        if (list.Count == 0) return;
        var entries = _running[(int)phase] ??= list.ToArray();
        foreach (var entry in entries)
        {
            try { entry.Action(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
