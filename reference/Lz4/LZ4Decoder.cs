using K4os.Compression.LZ4;

namespace Brask.LZ4;

/// <summary>Unpacks "ZV" framed LZ4 blocks.</summary>
public static class LZ4Decoder
{
    /// <summary>Unpacks a whole packed array.</summary>
    public static byte[] Decode(byte[] data) => Decode(data, long.MaxValue);

    /// <summary>Unpacks the whole stream; the stream is disposed afterwards.</summary>
    public static byte[] Decode(Stream input) => Decode(input, long.MaxValue);

    /// <summary>Unpacks a whole packed array into at most <paramref name="maxDecodedSize"/> bytes (see <see cref="Decode(Stream, long)"/>).</summary>
    public static byte[] Decode(byte[] data, long maxDecodedSize) => Decode(new MemoryStream(data, writable: false), maxDecodedSize);

    /// <summary>
    /// Unpacks the whole stream; the stream is disposed afterwards. Any fault ends the unpacking with nothing partial.
    /// Packed blocks expand up to about 250 times, so the caller names the most it expects: input that would
    /// expand past <paramref name="maxDecodedSize"/> bytes fails before that memory is taken.
    /// </summary>
    public static byte[] Decode(Stream input, long maxDecodedSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxDecodedSize);
        using var stream = new DecompressionStream(input);
        var output = new MemoryStream();
        var buffer = new byte[LZ4Header.MaxChunkSize];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > maxDecodedSize)
                throw new InvalidDataException();
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    /// <summary>A read-only stream that expands one block at a time. Disposing it disposes the packed input.</summary>
    public sealed class DecompressionStream : Stream
    {
        private const int MaxCompressedSize = 131072;

        private readonly Stream _input;
        private readonly LZ4Header _header = new();
        private readonly byte[] _compressedData = new byte[MaxCompressedSize];
        private readonly byte[] _decompressedData = new byte[LZ4Header.MaxChunkSize];
        private int _decompressedDataPos;
        private int _decompressedDataSize;

        public DecompressionStream(Stream input) => _input = input ?? throw new ArgumentNullException(nameof(input));

        public override bool CanRead => true;
        public override bool CanWrite => false;
        public override bool CanSeek => _input.CanSeek;
        public override long Length => throw new NotSupportedException();

        /// <summary>The position in the packed input; move it only to the start of a block header.</summary>
        public override long Position
        {
            get => _input.Position;
            set
            {
                _input.Position = value;
                DropBlock();
            }
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            DropBlock();
            return _input.Seek(offset, origin);
        }

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count)
        {
            // One call keeps expanding blocks until count bytes are delivered or the input ends.
            var total = 0;
            while (count > 0)
            {
                if (_decompressedDataPos >= _decompressedDataSize && !ReadNextBlock()) break;
                var n = Math.Min(count, _decompressedDataSize - _decompressedDataPos);
                Buffer.BlockCopy(_decompressedData, _decompressedDataPos, buffer, offset, n);
                _decompressedDataPos += n;
                offset += n;
                count -= n;
                total += n;
            }
            return total;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) _input.Dispose();
            base.Dispose(disposing);
        }

        private void DropBlock()
        {
            _decompressedDataPos = 0;
            _decompressedDataSize = 0;
        }

        private bool ReadNextBlock()
        {
            if (!_header.ReadFromStream(_input)) return false;
            var packed = _header.CompressedSize;
            var unpacked = _header.UncompressedSize;
            // A size beyond the buffers (or a negative one) fails as the read into them or the codec does.
            if (_input.ReadAtLeast(_compressedData.AsSpan(0, packed), packed, throwOnEndOfStream: false) != packed)
                throw new InvalidDataException("Stream read exception");

            // A block that expands to another length than its header says is corrupt: serving the
            // header's length would hand out stale bytes of the previous block.
            var decoded = LZ4Codec.Decode(_compressedData, 0, packed, _decompressedData, 0, unpacked);
            if (decoded != unpacked) throw new InvalidDataException();
            _decompressedDataPos = 0;
            _decompressedDataSize = unpacked;
            return true;
        }
    }
}
