namespace Platform.Engine;

/// <summary>Ordered callbacks per frame phase; systems register here instead of being behaviours.</summary>
public sealed class FrameHooks
{
    private readonly List<Entry>[] _phases = Enumerable.Range(0, Enum.GetValues<FramePhase>().Length).Select(_ => new List<Entry>()).ToArray();
    private long _sequence;

    private sealed record Entry(int Order, long Sequence, Action Action);

    /// <summary>Adds a callback; lower order runs first, equal orders in registration order. Dispose to remove.</summary>
    public IDisposable Add(FramePhase phase, Action action, int order = 0)
    {
        var entry = new Entry(order, _sequence++, action);
        var list = _phases[(int)phase];
        var index = list.FindIndex(e => e.Order > order);
        list.Insert(index < 0 ? list.Count : index, entry);
        return new Removal(() => list.Remove(entry));
    }

    internal void Run(FramePhase phase)
    {
        var list = _phases[(int)phase];
        if (list.Count == 0) return;
        foreach (var entry in list.ToArray())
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
