using System.Collections;
using System.Runtime.Serialization;

namespace OrderedCollections.Internal;

/// <summary>
/// A set of unique elements: chained buckets over a slot array, prime table sizes, freed slots reused through a
/// free list, and a version that guards enumeration. Enumeration is slot order, which is insertion order only
/// until a slot has been freed.
/// </summary>
[Serializable]
public partial class HashSet<T> : ISet<T>, IReadOnlyCollection<T>, ISerializable, IDeserializationCallback
{
    private const int Lower31BitMask = 0x7FFFFFFF;
    private const int StackAllocThreshold = 100;
    private const int ShrinkThreshold = 3;

    private const string CapacityName = "Capacity";
    private const string ElementsName = "Elements";
    private const string ComparerName = "Comparer";
    private const string VersionName = "Version";

    // Decided once per element type: only reference types can hold null, which hashes to 0 without the comparer.
    private static readonly bool isReferenceType = !typeof(T).IsValueType;

    private int[]? m_buckets;
    private Slot[]? m_slots;
    private int m_count;
    private int m_lastIndex;
    private int m_freeList;
    private IEqualityComparer<T> m_comparer;
    private int m_version;
    private SerializationInfo? m_siInfo;

    public HashSet() : this((IEqualityComparer<T>?)null)
    {
    }

    public HashSet(int capacity) : this(capacity, null)
    {
    }

    public HashSet(IEqualityComparer<T>? comparer)
    {
        m_comparer = comparer ?? EqualityComparer<T>.Default;
        m_count = 0;
        m_lastIndex = 0;
        m_freeList = -1;
        m_version = 0;
    }

    public HashSet(int capacity, IEqualityComparer<T>? comparer) : this(comparer)
    {
        if (capacity < 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        if (capacity > 0) Initialize(capacity);
    }

    public HashSet(IEnumerable<T> collection) : this(collection, null)
    {
    }

    public HashSet(IEnumerable<T> collection, IEqualityComparer<T>? comparer) : this(comparer)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (collection is HashSet<T> otherSet && AreEqualityComparersEqual(this, otherSet))
        {
            CopyFrom(otherSet);
            return;
        }
        Initialize(collection is ICollection<T> counted ? counted.Count : 0);
        UnionWith(collection);
        if (m_count > 0 && m_slots!.Length / m_count > ShrinkThreshold) TrimExcess();
    }

    protected HashSet(SerializationInfo info, StreamingContext context)
    {
        m_siInfo = info;
        m_comparer = EqualityComparer<T>.Default;
        m_freeList = -1;
    }

    public int Count => m_count;

    public IEqualityComparer<T> Comparer => m_comparer;

    bool ICollection<T>.IsReadOnly => false;

    /// <summary>Buckets in the table; 0 without a table.</summary>
    internal int TableSize => m_buckets?.Length ?? 0;

    internal int LastIndex => m_lastIndex;

    internal int FreeList => m_freeList;

    public bool Add(T item) => AddIfNotPresent(item);

    void ICollection<T>.Add(T item) => AddIfNotPresent(item);

    public bool Contains(T item) => m_buckets != null && InternalIndexOf(item) >= 0;

    public bool TryGetValue(T equalValue, out T actualValue)
    {
        if (m_buckets != null)
        {
            var i = InternalIndexOf(equalValue);
            if (i >= 0)
            {
                actualValue = m_slots![i].value;
                return true;
            }
        }
        actualValue = default!;
        return false;
    }

    public bool Remove(T item)
    {
        if (m_buckets == null) return false;
        var slots = m_slots!;
        var hashCode = InternalGetHashCode(item);
        var bucket = hashCode % m_buckets.Length;
        var last = -1;
        for (var i = m_buckets[bucket] - 1; i >= 0; last = i, i = slots[i].next)
        {
            if (slots[i].hashCode != hashCode || !m_comparer.Equals(slots[i].value, item)) continue;

            if (last < 0) m_buckets[bucket] = slots[i].next + 1;
            else slots[last].next = slots[i].next;
            slots[i].hashCode = -1;
            slots[i].value = default!;
            slots[i].next = m_freeList;

            m_count--;
            m_version++;
            if (m_count == 0)
            {
                m_lastIndex = 0;
                m_freeList = -1;
            }
            else
            {
                m_freeList = i;
            }
            return true;
        }
        return false;
    }

    /// <summary>Removes every element <paramref name="match"/> holds for, in slot order; returns how many.</summary>
    public int RemoveWhere(Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var removed = 0;
        for (var i = 0; i < m_lastIndex; i++)
        {
            if (m_slots![i].hashCode < 0) continue;
            var value = m_slots[i].value;
            if (match(value) && Remove(value)) removed++;
        }
        return removed;
    }

    public void Clear()
    {
        if (m_lastIndex > 0)
        {
            Array.Clear(m_slots!, 0, m_lastIndex);
            Array.Clear(m_buckets!);
            m_lastIndex = 0;
            m_count = 0;
            m_freeList = -1;
        }
        m_version++;
    }

    public void CopyTo(T[] array) => CopyTo(array, 0, m_count);

    public void CopyTo(T[] array, int arrayIndex) => CopyTo(array, arrayIndex, m_count);

    public void CopyTo(T[] array, int arrayIndex, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0) throw new ArgumentOutOfRangeException(nameof(arrayIndex), "NeedNonNegNum");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "NeedNonNegNum");
        if (arrayIndex > array.Length || count > array.Length - arrayIndex) throw new ArgumentException("ArrayPlusOffTooSmall");

        var copied = 0;
        for (var i = 0; i < m_lastIndex && copied < count; i++)
        {
            if (m_slots![i].hashCode < 0) continue;
            array[arrayIndex + copied] = m_slots[i].value;
            copied++;
        }
    }

    public T[] ToArray()
    {
        var array = new T[Count];
        CopyTo(array);
        return array;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Shrinks the table to the smallest prime that holds the elements; an empty set drops its table.</summary>
    public void TrimExcess()
    {
        if (m_count == 0)
        {
            m_buckets = null;
            m_slots = null;
            m_version++;
            return;
        }

        RebuildCompact(m_slots!, m_lastIndex, m_count);
    }

    public static IEqualityComparer<HashSet<T>> CreateSetComparer() => new HashSetEqualityComparer<T>();

    public virtual void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        ArgumentNullException.ThrowIfNull(info);
        info.AddValue(VersionName, m_version);
        info.AddValue(ComparerName, m_comparer, typeof(IEqualityComparer<T>));
        info.AddValue(CapacityName, m_buckets?.Length ?? 0);
        if (m_buckets != null)
        {
            var array = new T[m_count];
            CopyTo(array);
            info.AddValue(ElementsName, array, typeof(T[]));
        }
    }

    public virtual void OnDeserialization(object? sender)
    {
        if (m_siInfo == null) return;

        var capacity = m_siInfo.GetInt32(CapacityName);
        m_comparer = (IEqualityComparer<T>)m_siInfo.GetValue(ComparerName, typeof(IEqualityComparer<T>))!;
        m_freeList = -1;
        if (capacity != 0)
        {
            // Exactly the stored size, not rounded to a prime.
            m_buckets = new int[capacity];
            m_slots = new Slot[capacity];
            var elements = SerializationEntries.Find(m_siInfo, ElementsName, out var found);
            if (!found) throw new SerializationException("MissingKeys");
            foreach (var element in (T[])elements!) AddIfNotPresent(element);
        }
        else
        {
            m_buckets = null;
        }
        m_version = m_siInfo.GetInt32(VersionName);
        m_siInfo = null;
    }

    private void Initialize(int capacity)
    {
        var size = HashHelpers.GetPrime(capacity);
        m_buckets = new int[size];
        m_slots = new Slot[size];
    }

    private void IncreaseCapacity()
    {
        var newSize = HashHelpers.ExpandPrime(m_count);
        if (newSize <= m_count) throw new ArgumentException("CapacityOverflow");
        SetCapacity(newSize, false);
    }

    // Stored hashes are reused: growing never calls the comparer.
    private void SetCapacity(int newSize, bool forceNewHashCodes)
    {
        var newSlots = new Slot[newSize];
        if (m_slots != null) Array.Copy(m_slots, 0, newSlots, 0, m_lastIndex);
        if (forceNewHashCodes)
        {
            for (var i = 0; i < m_lastIndex; i++)
            {
                if (newSlots[i].hashCode != -1) newSlots[i].hashCode = InternalGetHashCode(newSlots[i].value);
            }
        }
        var newBuckets = new int[newSize];
        for (var i = 0; i < m_lastIndex; i++)
        {
            var bucket = newSlots[i].hashCode % newSize;
            newSlots[i].next = newBuckets[bucket] - 1;
            newBuckets[bucket] = i + 1;
        }
        m_slots = newSlots;
        m_buckets = newBuckets;
    }

    private bool AddIfNotPresent(T value)
    {
        if (m_buckets == null) Initialize(0);
        return AddOrGetLocation(value, out _);
    }

    /// <summary>Adds <paramref name="value"/> unless present; reports the slot of the new or found element.</summary>
    private bool AddOrGetLocation(T value, out int location)
    {
        var hashCode = InternalGetHashCode(value);
        var bucket = hashCode % m_buckets!.Length;
        var slots = m_slots!;
        for (var i = m_buckets[bucket] - 1; i >= 0; i = slots[i].next)
        {
            if (slots[i].hashCode == hashCode && m_comparer.Equals(slots[i].value, value))
            {
                location = i;
                return false;
            }
        }

        int index;
        if (m_freeList >= 0)
        {
            index = m_freeList;
            m_freeList = m_slots![index].next;
        }
        else
        {
            if (m_lastIndex == m_slots!.Length)
            {
                IncreaseCapacity();
                bucket = hashCode % m_buckets.Length;
            }
            index = m_lastIndex;
            m_lastIndex++;
        }
        m_slots![index].hashCode = hashCode;
        m_slots[index].value = value;
        m_slots[index].next = m_buckets[bucket] - 1;
        m_buckets[bucket] = index + 1;
        m_count++;
        m_version++;
        location = index;
        return true;
    }

    /// <summary>Writes a slot directly and chains it; for slots whose hash is already known.</summary>
    private void AddValue(int index, int hashCode, T value)
    {
        var bucket = hashCode % m_buckets!.Length;
        m_slots![index].hashCode = hashCode;
        m_slots[index].value = value;
        m_slots[index].next = m_buckets[bucket] - 1;
        m_buckets[bucket] = index + 1;
    }

    private void CopyFrom(HashSet<T> source)
    {
        var count = source.m_count;
        if (count == 0) return;

        var capacity = source.m_buckets!.Length;
        var threshold = HashHelpers.ExpandPrime(count + 1);
        if (threshold >= capacity)
        {
            m_buckets = (int[])source.m_buckets.Clone();
            m_slots = (Slot[])source.m_slots!.Clone();
            m_lastIndex = source.m_lastIndex;
            m_freeList = source.m_freeList;
        }
        else
        {
            RebuildCompact(source.m_slots!, source.m_lastIndex, count);
        }
        m_count = count;
    }

    /// <summary>
    /// A fresh table of the smallest prime that holds <paramref name="count"/>, holding the live slots of
    /// <paramref name="slots"/> packed to the front in their order, with their stored hashes.
    /// </summary>
    private void RebuildCompact(Slot[] slots, int lastIndex, int count)
    {
        Initialize(count);
        var index = 0;
        for (var i = 0; i < lastIndex; i++)
        {
            if (slots[i].hashCode < 0) continue;
            AddValue(index, slots[i].hashCode, slots[i].value);
            index++;
        }
        m_lastIndex = index;
        m_freeList = -1;
    }

    private int InternalIndexOf(T item)
    {
        var hashCode = InternalGetHashCode(item);
        for (var i = m_buckets![hashCode % m_buckets.Length] - 1; i >= 0; i = m_slots![i].next)
        {
            if (m_slots![i].hashCode == hashCode && m_comparer.Equals(m_slots[i].value, item)) return i;
        }
        return -1;
    }

    private int InternalGetHashCode(T item)
    {
        if (isReferenceType && item == null) return 0;
        return m_comparer.GetHashCode(item!) & Lower31BitMask;
    }

    internal struct Slot
    {
        internal int hashCode;
        internal int next;
        internal T value;
    }
}
