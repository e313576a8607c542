using System.Buffers;

namespace Brask.Reference;

/// <summary>
/// The read of a large container on several cores. The offset tables let every text and record be decoded on its
/// own: blank records and texts are made in chunks side by side; then pool threads fill the records while the
/// calling thread adds them to the id map in object order, under the identifier each envelope starts with. Once
/// filled, each record is checked to hold that very identifier. Anything else (damaged data, a key given twice, a
/// record whose identifier is not the one its envelope starts with) sends the whole read to the one-thread read,
/// which gives the result or the error.
/// </summary>
public sealed partial class ReferenceDeserializer
{
    // Below this many records the read is over before a helper would have started.
    internal const int ParallelFrom = 8192;

    private const int TextsPerChunk = 4096, CreatedPerChunk = 4096, FilledPerChunk = 1024;

    // The identifier order of a read on several cores that went through, when a database is to be built over it.
    private bool _orderWanted;
    private IdentifierOrder? _order;

    /// <summary>Pool threads that build records beside the caller, leaving a core to the caller and one to the digest.</summary>
    internal static int DefaultHelpers => Math.Clamp(Environment.ProcessorCount - 2, 0, 6);

    // Only a fresh id map: the one-thread read that a failure falls back on must start from nothing.
    private OrderedDictionary<EntityRefId, EntityRef> DeserializeParallel(int helpers, bool fallBack) =>
        TryDeserializeParallel(helpers)
        ?? (fallBack ? Deserialize(null, true, null) : throw new InvalidOperationException("The read on several cores gave up"));

    /// <summary>The records, or nothing when the read must be left to the one-thread read.</summary>
    private OrderedDictionary<EntityRefId, EntityRef>? TryDeserializeParallel(int helpers)
    {
        var formatters = StaticCaches.classFormattersByTypeId;
        // The text index of each record's identifier, noted by pass one (which reads the envelope beside it) so that
        // the id map is filled without going through the record data again.
        var identifierTexts = ArrayPool<int>.Shared.Rent(_objectCount);
        try
        {
            return TryDeserializeParallel(helpers, formatters, identifierTexts);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(identifierTexts);
        }
    }

    private OrderedDictionary<EntityRefId, EntityRef>? TryDeserializeParallel(int helpers, IClassFormatter?[] formatters, int[] identifierTexts)
    {
        // Pass one (which reads only class ids) and the texts side by side: blank records first, as the id map
        // needs them from the start; the texts roughly in the order the records' identifiers use them.
        var createdChunks = ChunkCount(_objectCount, CreatedPerChunk);
        var prepared = new Chunks(createdChunks + ChunkCount(_stringCount, TextsPerChunk), chunk =>
        {
            if (chunk >= createdChunks)
            {
                var from = (chunk - createdChunks) * TextsPerChunk;
                var to = Math.Min(_stringCount, from + TextsPerChunk);
                for (var i = from; i < to; i++)
                    strings[i] = StringSerializationHelper.Deserialize(_stringData, _stringTable[i], null, out _);
                return true;
            }
            var end = Math.Min(_objectCount, (chunk + 1) * CreatedPerChunk);
            for (var i = chunk * CreatedPerChunk; i < end; i++)
            {
                var typeId = ByteBuffer.ReadInt32(_data, _objectTable[i]);
                var formatter = (uint)typeId < (uint)formatters.Length ? formatters[typeId] : null;
                if (formatter == null || !TryEnvelopeText(i, out identifierTexts[i])) return false;
                serializables[i] = new DeserializedEntityRef(typeId, true, formatter.CreateInstance());
            }
            return true;
        });
        // Pass two needs every record made and every text decoded: links point anywhere.
        var filled = new Chunks(ChunkCount(_objectCount, FilledPerChunk), chunk =>
        {
            var end = Math.Min(_objectCount, (chunk + 1) * FilledPerChunk);
            for (var i = chunk * FilledPerChunk; i < end; i++)
            {
                var record = serializables[i].entityRef!;
                Fill(i, record, formatters);
                // The id map took the envelope's identifier: the record must hold that very text.
                var text = identifierTexts[i];
                if (!ReferenceEquals(text < 0 ? null : strings[text], record.id.id)) return false;
            }
            return true;
        });
        for (var h = Math.Min(helpers, filled.Count - 1); h > 0; h--)
            ThreadPool.UnsafeQueueUserWorkItem(static work =>
            {
                work.Prepared.Work();
                if (work.Prepared.WaitForAll()) work.Filled.Work();
            }, (Prepared: prepared, Filled: filled), preferLocal: false);

        var result = new OrderedDictionary<EntityRefId, EntityRef>(_objectCount, IdentifierComparer.Instance);
        var added = true;
        try
        {
            for (var i = 0; i < _objectCount && added; i++)
            {
                added = prepared.WaitFor(i / CreatedPerChunk)
                    && identifierTexts[i] is var text
                    && (text < 0 || prepared.WaitFor(createdChunks + text / TextsPerChunk))
                    && result.TryAdd(new EntityRefId(text < 0 ? null : strings[text]), serializables[i].entityRef!);
            }
        }
        finally
        {
            // On the way out no helper may still be touching the records or the pooled slots.
            if (added && prepared.Finish())
            {
                // The identifier order needs only the identifiers and the blank records: worked out here while the
                // helpers fill the records, then this thread helps them.
                try
                {
                    if (_orderWanted) _order = IdentifierOrder.Of(result, keysAreOwn: true);
                }
                finally
                {
                    filled.Finish();
                }
            }
            else
            {
                prepared.Stop();
                filled.Stop();
            }
        }
        if (added && prepared.Succeeded && filled.Succeeded) return result;
        _order = null;
        return null;
    }

    // The text index of the identifier an envelope starts with (after its class id and size, as the record's first
    // field), -1 for none.
    private bool TryEnvelopeText(int index, out int text)
    {
        text = ByteBuffer.ReadInt32(_data, _objectTable[index] + 8);
        return text == -1 || (uint)text < (uint)_stringCount;
    }

    private static int ChunkCount(int items, int perChunk) => (int)((items + (long)perChunk - 1) / perChunk);

    /// <summary>
    /// Work cut into numbered chunks, taken in order by whichever thread asks next. A chunk says whether it went
    /// well; after the first that did not (or threw), no further chunk starts.
    /// </summary>
    private sealed class Chunks
    {
        private readonly Func<int, bool> _run;
        private readonly int[] _done;
        private int _next;
        private int _finished;
        private volatile bool _failed;

        public Chunks(int count, Func<int, bool> run)
        {
            Count = count;
            _run = run;
            _done = new int[count];
        }

        public int Count { get; }

        public bool Succeeded => !_failed;

        /// <summary>Helps until that chunk is done; false when a chunk failed, that one included.</summary>
        public bool WaitFor(int chunk)
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref _done[chunk]) == 0)
            {
                if (_failed) return false;
                if (!RunNext()) spin.SpinOnce(sleep1Threshold: -1);
            }
            // A failed chunk is marked done as well, and its failure was noted before: what it wrote is not to be used.
            return !_failed;
        }

        /// <summary>Waits, without taking any, until every chunk is done; false when one failed.</summary>
        public bool WaitForAll()
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref _finished) < Count && !_failed) spin.SpinOnce(sleep1Threshold: -1);
            return !_failed;
        }

        /// <summary>Helps until no chunk is left, then waits for those still running; false when one failed.</summary>
        public bool Finish()
        {
            Work();
            Close();
            return !_failed;
        }

        /// <summary>Lets no chunk start any more and waits for those already running.</summary>
        public void Stop()
        {
            _failed = true;
            Close();
        }

        public void Work()
        {
            while (RunNext()) { }
        }

        private bool RunNext()
        {
            if (_failed) return false;
            var chunk = Interlocked.Increment(ref _next) - 1;
            if (chunk >= Count) return false;
            try
            {
                if (!_run(chunk)) _failed = true;
            }
            catch (Exception)
            {
                // The one-thread read meets the same failure and reports it.
                _failed = true;
            }
            finally
            {
                Volatile.Write(ref _done[chunk], 1);
                Interlocked.Increment(ref _finished);
            }
            return true;
        }

        // Taking a chunk and closing are one counter: whatever was taken before the close is waited for, and
        // nothing is taken after it.
        private void Close()
        {
            var taken = Math.Min(Interlocked.Exchange(ref _next, int.MaxValue / 2), Count);
            var spin = new SpinWait();
            while (Volatile.Read(ref _finished) < taken) spin.SpinOnce(sleep1Threshold: -1);
        }
    }
}
