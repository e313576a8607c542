using System.Collections.Concurrent;

namespace OrderedCollections.Internal;

/// <summary>
/// A node of <see cref="LinkedList{T}"/>. Nodes are never constructed by callers: they come from a pool per element
/// type, and a node that nobody references any more goes back to that pool instead of being freed while the pool has room.
/// </summary>
public sealed class LinkedListNode<T>
{
    /// <summary>The spare nodes of this element type; lives for the whole process.</summary>
    internal static readonly LinkedListNodePool NodePool = new();

    internal LinkedList<T>? list;
    internal LinkedListNode<T>? next;
    internal LinkedListNode<T>? prev;
    internal T item;

    private LinkedListNode(T value)
    {
        item = value;
    }

    // The loss of the last reference is detected by finalization: an unreferenced node re-registers itself and
    // joins its pool, so it is finalized again the next time it becomes unreferenced. A full pool lets it go.
    ~LinkedListNode()
    {
        if (NodePool.Full) return;
        GC.ReRegisterForFinalize(this);
        if (!NodePool.Push(this)) GC.SuppressFinalize(this);
    }

    /// <summary>A node holding <paramref name="value"/>, in no list.</summary>
    public static LinkedListNode<T> Get(T value) => NodePool.Get(value);

    /// <summary>A node holding <paramref name="value"/> and owned by <paramref name="list"/>; the list links it in itself.</summary>
    public static LinkedListNode<T> Get(LinkedList<T> list, T value) => NodePool.Get(list, value);

    /// <summary>The list that holds this node, or null.</summary>
    public LinkedList<T>? List => list;

    /// <summary>The following node; null for the last node and for a node in no list.</summary>
    public LinkedListNode<T>? Next => next == null || next == list?.head ? null : next;

    /// <summary>The preceding node; null for the first node and for a node in no list.</summary>
    public LinkedListNode<T>? Previous => prev == null || this == list?.head ? null : prev;

    public T Value
    {
        get => item;
        set => item = value;
    }

    /// <summary>Forgets owner, links and value; the list calls it for every node that leaves it.</summary>
    internal void Invalidate()
    {
        list = null;
        next = null;
        prev = null;
        item = default!;
    }

    /// <summary>The spare nodes of one element type: a lock-free stack, fed from the finalizer thread.</summary>
    internal sealed class LinkedListNodePool
    {
        public const int POOL_MAX_CAPACITY = 150;

        private readonly ConcurrentStack<LinkedListNode<T>> pool = new();

        // The stack's own count walks the stack; this one is kept beside it and may run a node or two over at a race.
        private int count;

        /// <summary>Spare nodes held now.</summary>
        public int Count => Volatile.Read(ref count);

        public bool Full => Count > POOL_MAX_CAPACITY - 1;

        public LinkedListNode<T> Get(T value)
        {
            if (!pool.IsEmpty && pool.TryPop(out var node))
            {
                Interlocked.Decrement(ref count);
                node.item = value;
                return node;
            }
            return new LinkedListNode<T>(value);
        }

        public LinkedListNode<T> Get(LinkedList<T> list, T value)
        {
            var node = Get(value);
            node.list = list;
            return node;
        }

        /// <summary>Clears the node and keeps it unless the pool is full; false when the node was refused.</summary>
        public bool Push(LinkedListNode<T> node)
        {
            node.Invalidate();
            if (Full) return false;
            pool.Push(node);
            Interlocked.Increment(ref count);
            return true;
        }
    }
}
