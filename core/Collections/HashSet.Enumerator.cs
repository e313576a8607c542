/*
 * Iterates the set's slots by index and skips freed ones. A version copied at construction is
 * compared with the set's on each move and reset. The index tells three states apart: 0 before the
 * first move, one past m_lastIndex after the end, and otherwise the next slot to look at.
 */
using System.Collections;

namespace OrderedCollections.Internal;

public partial class HashSet<T>
{
    /// <summary>Walks the set in slot order; fails fast after any add, remove or clear.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly HashSet<T> set;
        private int index;
        private readonly int version;
        private T current;

        internal Enumerator(HashSet<T> set)
        {
            this.set = set;
            index = 0;
            version = set.m_version;
            current = default!;
        }

        public readonly T Current => current;

        readonly object? IEnumerator.Current
        {
            get
            {
                if (index == 0 || index == set.m_lastIndex + 1) throw new InvalidOperationException("EnumOpCantHappen");
                return current;
            }
        }

        public bool MoveNext()
        {
            if (version != set.m_version) throw new InvalidOperationException("EnumFailedVersion");
            while (index < set.m_lastIndex)
            {
                // A negative hash code marks a freed slot.
                if (set.m_slots![index].hashCode >= 0)
                {
                    current = set.m_slots[index].value;
                    index++;
                    return true;
                }
                index++;
            }
            // One past m_lastIndex, because index may already equal m_lastIndex while the last
            // element is current, and Current must still work then.
            index = set.m_lastIndex + 1;
            current = default!;
            return false;
        }

        void IEnumerator.Reset()
        {
            if (version != set.m_version) throw new InvalidOperationException("EnumFailedVersion");
            index = 0;
            current = default!;
        }

        public readonly void Dispose()
        {
        }
    }
}
