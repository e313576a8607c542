/*
 * Decides which behaviours get Start and the per-frame callbacks, and runs them. A newly enabled
 * behaviour is queued with QueueStart; RunPendingStarts calls its RunStart, which registers it
 * here if it is still enabled. Register puts it in a list for each callback its type overrides,
 * and each list stores the behaviour's index in a slot field on the behaviour itself, where -1
 * means absent.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

/// <summary>
/// The world's enabled, started behaviours, one list per callback kind so a behaviour without an Update costs nothing.
/// Removal leaves a hole that is compacted when no iteration is running, so callbacks may enable, disable,
/// create and destroy freely; behaviours added during a pass wait for the next one.
/// </summary>
public sealed class BehaviourRegistry
{
    /// <summary>
    /// Reflection runs about once per type; the answer is shared by all worlds.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Fixed, bool Update, bool Late)> s_overrides = new();

    private readonly SlotList _fixed = new(b => ref b.FixedSlot);
    private readonly SlotList _update = new(b => ref b.UpdateSlot);
    private readonly SlotList _late = new(b => ref b.LateSlot);
    private List<Behaviour> _pendingStarts = new();
    private List<Behaviour> _startsRunning = new();

    /// <summary>Behaviours that receive at least one per-frame callback.</summary>
    public int Count => Math.Max(_update.Live, Math.Max(_fixed.Live, _late.Live));

    internal void QueueStart(Behaviour b) => _pendingStarts.Add(b);

    internal void Register(Behaviour b)
    {
        var o = Overrides(b.GetType());
        if (o.Fixed) _fixed.Add(b);
        if (o.Update) _update.Add(b);
        if (o.Late) _late.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        _fixed.Remove(b);
        _update.Remove(b);
        _late.Remove(b);
    }

    /// <summary>Runs Start of every behaviour enabled since the last call, including ones enabled by those Starts.</summary>
    internal void RunPendingStarts()
    {
        // The lists are swapped so that a Start which enables others adds to the list not being
        // enumerated; changing the enumerated one would throw. The loop repeats until no Start
        // queues more.
        while (_pendingStarts.Count > 0)
        {
            (_startsRunning, _pendingStarts) = (_pendingStarts, _startsRunning);
            foreach (var b in _startsRunning) b.RunStart();
            _startsRunning.Clear();
        }
    }

    internal void RunFixedUpdate() => _fixed.Run(static b => b.RunFixedUpdate());
    internal void RunUpdate() => _update.Run(static b => b.RunUpdate());
    internal void RunLateUpdate() => _late.Run(static b => b.RunLateUpdate());

    private static (bool Fixed, bool Update, bool Late) Overrides(Type type) => s_overrides.GetOrAdd(type, static t =>
        (Declares(t, "FixedUpdate"), Declares(t, "Update"), Declares(t, "LateUpdate")));

    private static bool Declares(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition check rejects an unrelated method that merely hides the name; the
        // last check rejects types that inherit the empty version.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }

    private sealed class SlotList(SlotList.SlotAccessor slot)
    {
        public delegate ref int SlotAccessor(Behaviour b);

        private Behaviour?[] _items = new Behaviour?[64];
        private int _count;
        private int _holes;
        private int _running;

        public int Live => _count - _holes;

        public void Add(Behaviour b)
        {
            ref var s = ref slot(b);
            if (s >= 0) return;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            s = _count;
            _items[_count++] = b;
        }

        public void Remove(Behaviour b)
        {
            ref var s = ref slot(b);
            if (s < 0) return;
            // Leaving a hole instead of shifting keeps the indexes of a running pass valid.
            _items[s] = null;
            s = -1;
            _holes++;
        }

        public void Run(Action<Behaviour> call)
        {
            // Fixed at the start, so behaviours added during the pass land at or beyond n and
            // wait. One removed and added again also moves to the end.
            var n = _count;
            _running++;
            try
            {
                for (var i = 0; i < n; i++)
                {
                    // Read through the field each time, because an Add inside a callback may
                    // replace the array.
                    var b = _items[i];
                    if (b is not null) call(b);
                }
            }
            finally
            {
                _running--;
            }
            // A nested pass must not compact, as that would move items under the outer one.
            if (_running == 0 && _holes > 0) Compact();
        }

        private void Compact()
        {
            // Keeps the order and updates the slots: A, hole, C becomes A, C, and C's slot goes
            // from 2 to 1. Clearing the tail releases stale references.
            var w = 0;
            for (var r = 0; r < _count; r++)
            {
                var b = _items[r];
                if (b is null) continue;
                _items[w] = b;
                slot(b) = w;
                w++;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
    }
}
