using R3;

namespace Platform.Engine.Reactive;

/// <summary>
/// An R3 frame provider run by the frame loop at one point of the frame (update, fixed step, late update, end of frame).
/// Work items register from any thread and start on the next run.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly Func<long> _frameCount;
    private readonly object _gate = new();
    private List<IFrameRunnerWorkItem> _items = new();
    private List<IFrameRunnerWorkItem> _next = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();

    public EngineFrameProvider(string name, Func<long> frameCount)
    {
        Name = name;
        _frameCount = frameCount;
    }

    public string Name { get; }

    public override long GetFrameCount() => _frameCount();

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_gate) _added.Add(callback);
    }

    public int RegisteredCount
    {
        get { lock (_gate) return _items.Count + _added.Count; }
    }

    /// <summary>Advances every item once; items that return false or fail are dropped (a failure is logged).</summary>
    public void Run()
    {
        lock (_gate)
        {
            if (_added.Count > 0)
            {
                _items.AddRange(_added);
                _added.Clear();
            }
        }
        if (_items.Count == 0) return;
        var frame = _frameCount();
        foreach (var item in _items)
        {
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                keep = false;
            }
            if (keep) _next.Add(item);
        }
        (_items, _next) = (_next, _items);
        _next.Clear();
    }

    public override string ToString() => Name;
}
