using System.Collections;
using System.Runtime.Serialization;

namespace OrderedCollections.Internal;

/// <summary>
/// Circular doubly linked list without a sentinel, keeping the order of the ordered collections. Its nodes come from
/// the per-type node pool; a node that leaves the list is cleared but never handed back to the pool by the list, it
/// returns there only once nobody refers to it. Errors carry short fixed words.
/// </summary>
[Serializable]
public partial class LinkedList<T> : ICollection<T>, ICollection, IReadOnlyCollection<T>, ISerializable, IDeserializationCallback
{
    private const string VersionName = "Version";
    private const string CountName = "Count";
    private const string ValuesName = "Data";

    internal LinkedListNode<T>? head;
    internal int count;
    internal int version;
    private object? _syncRoot;
    private SerializationInfo? siInfo;

    public LinkedList()
    {
    }

    public LinkedList(IEnumerable<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        foreach (var item in collection) AddLast(item);
    }

    protected LinkedList(SerializationInfo info, StreamingContext context)
    {
        siInfo = info;
    }

    public int Count => count;

    public LinkedListNode<T>? First => head;

    public LinkedListNode<T>? Last => head?.prev;

    bool ICollection<T>.IsReadOnly => false;

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot
    {
        get
        {
            if (_syncRoot == null) Interlocked.CompareExchange(ref _syncRoot, new object(), null);
            return _syncRoot;
        }
    }

    void ICollection<T>.Add(T value) => AddLast(value);

    public LinkedListNode<T> AddAfter(LinkedListNode<T> node, T value)
    {
        ValidateNode(node);
        var result = LinkedListNode<T>.Get(node.list!, value);
        InternalInsertNodeBefore(node.next!, result);
        return result;
    }

    public void AddAfter(LinkedListNode<T> node, LinkedListNode<T> newNode)
    {
        ValidateNode(node);
        ValidateNewNode(newNode);
        InternalInsertNodeBefore(node.next!, newNode);
        newNode.list = this;
    }

    public LinkedListNode<T> AddBefore(LinkedListNode<T> node, T value)
    {
        ValidateNode(node);
        var result = LinkedListNode<T>.Get(node.list!, value);
        InternalInsertNodeBefore(node, result);
        if (node == head) head = result;
        return result;
    }

    public void AddBefore(LinkedListNode<T> node, LinkedListNode<T> newNode)
    {
        ValidateNode(node);
        ValidateNewNode(newNode);
        InternalInsertNodeBefore(node, newNode);
        newNode.list = this;
        if (node == head) head = newNode;
    }

    public LinkedListNode<T> AddFirst(T value)
    {
        var result = LinkedListNode<T>.Get(this, value);
        LinkFirst(result);
        return result;
    }

    public void AddFirst(LinkedListNode<T> node)
    {
        ValidateNewNode(node);
        LinkFirst(node);
        node.list = this;
    }

    public LinkedListNode<T> AddLast(T value)
    {
        var result = LinkedListNode<T>.Get(this, value);
        LinkLast(result);
        return result;
    }

    public void AddLast(LinkedListNode<T> node)
    {
        ValidateNewNode(node);
        LinkLast(node);
        node.list = this;
    }

    public void Clear()
    {
        var node = head;
        while (node != null)
        {
            // Next reads the successor against head, which stays in place until the walk is done.
            var following = node.Next;
            node.Invalidate();
            node = following;
        }
        head = null;
        count = 0;
        unchecked { version++; }
    }

    public bool Contains(T value) => Find(value) != null;

    public void CopyTo(T[] array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (index < 0 || index > array.Length) throw new ArgumentOutOfRangeException(nameof(index), "IndexOutOfRange");
        if (array.Length - index < Count) throw new ArgumentException("InsufficientSpace");
        var node = head;
        if (node == null) return;
        do
        {
            array[index++] = node.item;
            node = node.next!;
        } while (node != head);
    }

    void ICollection.CopyTo(Array array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Rank != 1) throw new ArgumentException("MultiRank");
        if (array.GetLowerBound(0) != 0) throw new ArgumentException("NonZeroLowerBound");
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "IndexOutOfRange");
        if (array.Length - index < Count) throw new ArgumentException("InsufficientSpace");

        // Only an array of exactly T goes the typed way; a covariant one must have each store checked.
        if (array.GetType() == typeof(T[]))
        {
            CopyTo((T[])array, index);
            return;
        }

        var target = array.GetType().GetElementType()!;
        var source = typeof(T);
        if (!(target.IsAssignableFrom(source) || source.IsAssignableFrom(target))) throw new ArgumentException("Invalid_Array_Type");
        if (array is not object?[] objects) throw new ArgumentException("Invalid_Array_Type");

        var node = head;
        try
        {
            if (node == null) return;
            do
            {
                objects[index++] = node.item;
                node = node.next!;
            } while (node != head);
        }
        catch (ArrayTypeMismatchException)
        {
            throw new ArgumentException("Invalid_Array_Type");
        }
    }

    public LinkedListNode<T>? Find(T value)
    {
        var node = head;
        if (node == null) return null;
        // The default comparer matches a missing value only with a missing one.
        var comparer = EqualityComparer<T>.Default;
        do
        {
            if (comparer.Equals(node.item, value)) return node;
            node = node.next!;
        } while (node != head);
        return null;
    }

    public LinkedListNode<T>? FindLast(T value)
    {
        if (head == null) return null;
        var last = head.prev!;
        var node = last;
        var comparer = EqualityComparer<T>.Default;
        do
        {
            if (comparer.Equals(node.item, value)) return node;
            node = node.prev!;
        } while (node != last);
        return null;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public bool Remove(T value)
    {
        var node = Find(value);
        if (node == null) return false;
        InternalRemoveNode(node);
        return true;
    }

    public void Remove(LinkedListNode<T> node)
    {
        ValidateNode(node);
        InternalRemoveNode(node);
    }

    public void RemoveFirst()
    {
        if (head == null) throw new InvalidOperationException("LinkedListEmpty");
        InternalRemoveNode(head);
    }

    public void RemoveLast()
    {
        if (head == null) throw new InvalidOperationException("LinkedListEmpty");
        InternalRemoveNode(head.prev!);
    }

    public virtual void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        ArgumentNullException.ThrowIfNull(info);
        info.AddValue(VersionName, version);
        info.AddValue(CountName, count);
        if (count != 0)
        {
            var array = new T[count];
            CopyTo(array, 0);
            info.AddValue(ValuesName, array, typeof(T[]));
        }
    }

    public virtual void OnDeserialization(object? sender)
    {
        if (siInfo == null) return;
        var storedVersion = siInfo.GetInt32(VersionName);
        var storedCount = siInfo.GetInt32(CountName);
        if (storedCount != 0)
        {
            var data = SerializationEntries.Find(siInfo, ValuesName, out var found);
            if (!found) throw new SerializationException("MissingValues");
            var values = (T[])data!;
            foreach (var value in values) AddLast(value);
        }
        else
        {
            head = null;
        }
        version = storedVersion;
        siInfo = null;
    }

    private void LinkFirst(LinkedListNode<T> node)
    {
        if (head == null)
        {
            InternalInsertNodeToEmptyList(node);
        }
        else
        {
            InternalInsertNodeBefore(head, node);
            head = node;
        }
    }

    private void LinkLast(LinkedListNode<T> node)
    {
        if (head == null) InternalInsertNodeToEmptyList(node);
        else InternalInsertNodeBefore(head, node);
    }

    private void InternalInsertNodeBefore(LinkedListNode<T> node, LinkedListNode<T> newNode)
    {
        newNode.next = node;
        newNode.prev = node.prev;
        node.prev!.next = newNode;
        node.prev = newNode;
        count++;
        unchecked { version++; }
    }

    private void InternalInsertNodeToEmptyList(LinkedListNode<T> newNode)
    {
        newNode.next = newNode;
        newNode.prev = newNode;
        head = newNode;
        count++;
        unchecked { version++; }
    }

    internal void InternalRemoveNode(LinkedListNode<T> node)
    {
        if (node.next == node)
        {
            head = null;
        }
        else
        {
            node.next!.prev = node.prev;
            node.prev!.next = node.next;
            if (head == node) head = node.next;
        }
        node.Invalidate();
        count--;
        unchecked { version++; }
    }

    internal static void ValidateNewNode(LinkedListNode<T> node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.list != null) throw new InvalidOperationException("LinkedListNodeIsAttached");
    }

    internal void ValidateNode(LinkedListNode<T> node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.list != this) throw new InvalidOperationException("ExternalLinkedListNode");
    }
}
