namespace Ostra.Vombe.Linq;

/// <summary>First-true and last-true binary searches over sorted indexable lists, allocation-free.</summary>
public static class BinarySearchExtension
{
    public interface ICompareFunctor<T>
    {
        /// <summary><paramref name="x"/> is the list element, <paramref name="y"/> the searched value.</summary>
        bool Evaluate(T x, T y);
    }

    public struct StackAllocatedFloatLessThan : ICompareFunctor<float>
    {
        public bool Evaluate(float x, float y) => x < y;
    }

    public struct StackAllocatedFloatLessThanOrEquals : ICompareFunctor<float>
    {
        public bool Evaluate(float x, float y) => x <= y;
    }

    public struct StackAllocatedFloatGreaterThan : ICompareFunctor<float>
    {
        public bool Evaluate(float x, float y) => x > y;
    }

    public struct StackAllocatedFloatGreaterThanOrEquals : ICompareFunctor<float>
    {
        public bool Evaluate(float x, float y) => x >= y;
    }

    public struct StackAllocatedInt32LessThan : ICompareFunctor<int>
    {
        public bool Evaluate(int x, int y) => x < y;
    }

    public struct StackAllocatedInt32LessThanOrEquals : ICompareFunctor<int>
    {
        public bool Evaluate(int x, int y) => x <= y;
    }

    public struct StackAllocatedInt32GreaterThan : ICompareFunctor<int>
    {
        public bool Evaluate(int x, int y) => x > y;
    }

    public struct StackAllocatedInt32GreaterThanOrEquals : ICompareFunctor<int>
    {
        public bool Evaluate(int x, int y) => x >= y;
    }

    /// <summary>
    /// The lowest index satisfying the functor, for a list on which it is false up to some index and true after;
    /// the count when none does, 0 for an empty list.
    /// </summary>
    public static int BinarySearchFirst<TList, T, TFunctor>(this TList list, T value, TFunctor comparer)
        where TList : IList<T>
        where TFunctor : ICompareFunctor<T>
    {
        if (list is null) throw new ArgumentNullException(nameof(list));
        var count = list.Count;
        if (count == 0) return 0;
        if (!comparer.Evaluate(list[count - 1], value)) return count;
        if (count == 1) return 0;
        var lo = -1;
        var n = count;
        while (n > 1)
        {
            var half = n / 2;
            if (comparer.Evaluate(list[lo + half], value))
            {
                n = half;
            }
            else
            {
                lo += half;
                n -= half;
            }
        }
        return lo + 1;
    }

    /// <summary>
    /// The highest index satisfying the functor, for a list on which it is true up to some index and false after;
    /// -1 when the list is empty or its first element fails.
    /// </summary>
    public static int BinarySearchLast<TList, T, TFunctor>(this TList list, T value, TFunctor comparer)
        where TList : IList<T>
        where TFunctor : ICompareFunctor<T>
    {
        if (list is null) throw new ArgumentNullException(nameof(list));
        if (list.Count == 0 || !comparer.Evaluate(list[0], value)) return -1;
        var lo = 0;
        var n = list.Count;
        while (n > 1)
        {
            var half = n / 2;
            if (comparer.Evaluate(list[lo + half], value))
            {
                lo += half;
                n -= half;
            }
            else
            {
                n = half;
            }
        }
        return lo;
    }

    /// <summary>The position of the first key at or above <paramref name="key"/>, or the count.</summary>
    public static int FindFirstIndexGreaterThanOrEqualTo<TValue>(this SortedList<int, TValue> map, int key) =>
        map.Keys.BinarySearchFirst(key, new StackAllocatedInt32GreaterThanOrEquals());

    public static int FindFirstIndexGreaterThanOrEqualTo<TValue>(this SortedList<float, TValue> map, float key) =>
        map.Keys.BinarySearchFirst(key, new StackAllocatedFloatGreaterThanOrEquals());
}
