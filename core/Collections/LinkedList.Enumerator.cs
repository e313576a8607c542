using System.Collections;
using System.Runtime.Serialization;

namespace OrderedCollections.Internal;

public partial class LinkedList<T>
{
    /// <summary>
    /// Walks the list in order. A value type: a copy goes on from where it was copied. Fails fast once the list gained
    /// or lost a node since the enumerator was made; a value changed in place is no change.
    /// </summary>
    [Serializable]
    public struct Enumerator : IEnumerator<T>, ISerializable, IDeserializationCallback
    {
        private const string LinkedListName = "LinkedList";
        private const string CurrentValueName = "Current";
        private const string VersionName = "Version";
        private const string IndexName = "Index";

        private LinkedList<T>? list;
        private LinkedListNode<T>? node;
        private int version;
        private T current;
        private int index;
        private SerializationInfo? siInfo;

        internal Enumerator(LinkedList<T> list)
        {
            this.list = list;
            version = list.version;
            node = list.head;
            current = default!;
            index = 0;
            siInfo = null;
        }

        private Enumerator(SerializationInfo info, StreamingContext context)
        {
            siInfo = info;
            list = null;
            version = 0;
            node = null;
            current = default!;
            index = 0;
        }

        /// <summary>The value last yielded; the default value before the first.</summary>
        public readonly T Current => current;

        readonly object? IEnumerator.Current
        {
            get
            {
                if (index == 0 || index == list!.Count + 1) throw new InvalidOperationException("EnumOpCantHappen");
                return current;
            }
        }

        public bool MoveNext()
        {
            if (version != list!.version) throw new InvalidOperationException("EnumFailedVersion");
            if (node == null)
            {
                index = list.Count + 1;
                return false;
            }
            index++;
            current = node.item;
            node = node.next;
            if (node == list.head) node = null;
            return true;
        }

        void IEnumerator.Reset() => Restart();

        /// <summary>The reset, callable without boxing a copy.</summary>
        internal void Restart()
        {
            if (version != list!.version) throw new InvalidOperationException("EnumFailedVersion");
            current = default!;
            node = list.head;
            index = 0;
        }

        public readonly void Dispose()
        {
        }

        readonly void ISerializable.GetObjectData(SerializationInfo info, StreamingContext context)
        {
            ArgumentNullException.ThrowIfNull(info);
            info.AddValue(LinkedListName, list);
            info.AddValue(VersionName, version);
            info.AddValue(CurrentValueName, current);
            info.AddValue(IndexName, index);
        }

        void IDeserializationCallback.OnDeserialization(object? sender)
        {
            if (list != null) return;
            if (siInfo == null) throw new SerializationException("InvalidOnDeser");

            var restored = (LinkedList<T>)siInfo.GetValue(LinkedListName, typeof(LinkedList<T>))!;
            version = siInfo.GetInt32(VersionName);
            current = (T)siInfo.GetValue(CurrentValueName, typeof(T))!;
            index = siInfo.GetInt32(IndexName);
            // The list may not have been completed yet; its values are needed to find the position.
            if (restored.siInfo != null) restored.OnDeserialization(sender);
            list = restored;

            if (index == restored.Count + 1)
            {
                node = null;
            }
            else
            {
                node = restored.First;
                if (node != null && index != 0)
                {
                    for (var i = 0; i < index; i++) node = node!.next;
                    if (node == restored.First) node = null;
                }
            }
            siInfo = null;
        }
    }
}
