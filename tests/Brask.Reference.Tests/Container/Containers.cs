/*
 * Builds small containers for the tests and takes them both ways: Map makes the records, Write
 * serializes them to bytes that a test may damage at known offsets, and Load reads such bytes back
 * through Reference.
 */
using Brask.Reference;

namespace Brask.Reference.Tests.Container;

/// <summary>Containers of plain EntityRef records: the smallest envelope, so the byte offsets of a container are easy to state.</summary>
internal static class Containers
{
    /// <summary>
    /// Eight version bytes, then four zero 32-bit values: object count at 8, data length at 12,
    /// text count at 16, text length at 20.
    /// </summary>
    public static readonly byte[] EmptyContainer = { 0x7E, 0x1A, 0x6E, 0x1E, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };

    /// <summary>
    /// Records keep the order of the arguments, so the first id becomes record 0 in the written
    /// object table. A repeated id throws in Add.
    /// </summary>
    public static OrderedDictionary<EntityRefId, EntityRef> Map(params string?[] ids)
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>();
        foreach (var id in ids) map.Add(new EntityRefId(id), new EntityRef { id = new EntityRefId(id) });
        return map;
    }

    public static byte[] Write(IReadOnlyDictionary<EntityRefId, EntityRef> map, int expectedObjectCount = 1)
    {
        using var stream = new MemoryStream();
        ReferenceSerializer.Serialize(map, stream, expectedObjectCount, 0);
        return stream.ToArray();
    }

    public static Reference Load(byte[] bytes) => Reference.CreateFromStream(new MemoryStream(bytes), true);

    /// <summary>A stream that hides its length, as a network stream would.</summary>
    public sealed class UnseekableStream(byte[] bytes) : Stream
    {
        private readonly MemoryStream _inner = new(bytes);
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        /// <summary>
        /// Hands out at most 3 bytes a call, so even a 4-byte integer takes two reads: a caller
        /// that expects one Read to fill its buffer fails here.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, Math.Min(count, 3));
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
