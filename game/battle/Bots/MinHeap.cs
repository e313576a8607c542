/*
 * Keeps the smallest item, by the comparison given, at index 0 of an array read as a binary tree.
 * Add writes at the end and lifts the item; Remove takes the root, moves the last item there and
 * sinks it. Both rely on no parent being greater than its children, and slots from _count onwards
 * hold leftovers that must not be read.
 */
namespace Brask.Game.Battle.Bots;

/// <summary>
/// An array-backed min-heap, the open set of the flying bots' grid pathfinder. Equal items are never swapped, and
/// an item whose key changes after it was added keeps its place.
/// </summary>
public sealed class MinHeap<T> where T : class
{
    public const int InitialCapacity = 4096;

    T[] _items = new T[InitialCapacity];
    readonly IComparer<T> _comparer;
    int _count;

    public MinHeap(Comparison<T> comparison)
    {
        _comparer = Comparer<T>.Create(comparison);
    }

    public int Count => _count;

    public int Capacity => _items.Length;

    public void Add(T item)
    {
        if (_count == _items.Length) Resize();
        _items[_count] = item;
        _count++;
        ReCalculateUp();
    }

    public T Remove()
    {
        if (_count == 0) throw new InvalidOperationException("The list is empty");
        var root = _items[0];
        // With one item this copies the root onto itself, and the count of 0 then ends the sinking
        // at once.
        _items[0] = _items[_count - 1];
        _count--;
        ReCalculateDown();
        return root;
    }

    // The array keeps the removed references until they are overwritten.
    public void Clear() => _count = 0;

    void ReCalculateUp()
    {
        var index = _count - 1;
        while (!IsRoot(index) && _comparer.Compare(_items[index], GetParent(index)) < 0)
        {
            var parent = GetParentIndex(index);
            Swap(index, parent);
            index = parent;
        }
    }

    void ReCalculateDown()
    {
        var index = 0;
        while (HasLeftChild(index))
        {
            var child = GetLeftChildIndex(index);
            // The smaller child has to rise, or it would end up below a greater parent: with 5
            // over 3 and 2, the 2 goes up. A tie takes the left one.
            if (HasRightChild(index) && _comparer.Compare(GetRightChild(index), GetLeftChild(index)) < 0) child = GetRightChildIndex(index);
            if (_comparer.Compare(_items[index], _items[child]) <= 0) break;
            Swap(index, child);
            index = child;
        }
    }

    static bool IsRoot(int index) => index == 0;
    T GetParent(int index) => _items[GetParentIndex(index)];
    /// <summary>
    /// Inverse of the child formulas: the children of 1 are 3 and 4, and integer division brings
    /// both back to 1.
    /// </summary>
    static int GetParentIndex(int index) => (index - 1) / 2;
    bool HasLeftChild(int index) => GetLeftChildIndex(index) < _count;
    bool HasRightChild(int index) => GetRightChildIndex(index) < _count;
    static int GetLeftChildIndex(int index) => 2 * index + 1;
    static int GetRightChildIndex(int index) => 2 * index + 2;
    T GetLeftChild(int index) => _items[GetLeftChildIndex(index)];
    T GetRightChild(int index) => _items[GetRightChildIndex(index)];

    void Swap(int a, int b) => (_items[a], _items[b]) = (_items[b], _items[a]);

    void Resize()
    {
        var items = new T[_items.Length * 2];
        Array.Copy(_items, items, _items.Length);
        _items = items;
    }
}
