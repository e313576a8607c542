/*
 * Tests the block framing around LZ4 data, from packing through decoding to the errors for damaged
 * input. Pack runs the encoder over a ChunkedStream, Blocks walks the resulting headers, and Data
 * makes repeatable input. The decoder is driven through its array, stream and DecompressionStream
 * forms. Several tests patch or append raw header bytes, so they depend on the ten-byte header
 * layout: Z, V, the packed size, then the unpacked size, both as little-endian 32-bit integers.
 */
using System.Buffers.Binary;
using Brask.LZ4;

namespace Brask.Reference.Tests.Lz4;

public class LZ4Tests
{
    /// <summary>
    /// The chunk argument caps how many bytes the encoder gets per read; the default sets no
    /// practical limit.
    /// </summary>
    private static byte[] Pack(byte[] data, int chunk = int.MaxValue)
    {
        var output = new MemoryStream();
        LZ4Encoder.Compress(new ChunkedStream(data, chunk), output);
        return output.ToArray();
    }

    /// <summary>
    /// Lists the sizes stated in the headers without decoding anything. It relies on well-formed
    /// input, as a wrong packed size would send the next step to the wrong place.
    /// </summary>
    private static List<(int Packed, int Unpacked)> Blocks(byte[] packed)
    {
        var blocks = new List<(int, int)>();
        for (var at = 0; at < packed.Length;)
        {
            Assert.Equal((byte)'Z', packed[at]);
            Assert.Equal((byte)'V', packed[at + 1]);
            var size = BinaryPrimitives.ReadInt32LittleEndian(packed.AsSpan(at + 2));
            blocks.Add((size, BinaryPrimitives.ReadInt32LittleEndian(packed.AsSpan(at + 6))));
            // The packed size excludes the header, so both are added to reach the next block.
            at += LZ4Header.HeaderSize + size;
        }
        return blocks;
    }

    private static byte[] Data(int length, int seed = 1)
    {
        var random = new Random(seed);
        var data = new byte[length];
        // In each run of 251 bytes the first 100 are random and the other 151 follow a cycle of
        // seven, which gives the encoder both literals and matches. The fixed seed makes every run
        // use the same bytes.
        for (var i = 0; i < length; i++) data[i] = (byte)(i % 251 < 100 ? random.Next(256) : i % 7);
        return data;
    }

    [Fact]
    public void Empty_in_empty_out()
    {
        Assert.Empty(Pack(Array.Empty<byte>()));
        Assert.Empty(LZ4Decoder.Decode(Array.Empty<byte>()));
    }

    /// <summary>
    /// The rows sit on and just past the block limit of 65536 bytes. For 200,000 bytes, three full
    /// blocks take 196,608 and leave 3,392 for the last.
    /// </summary>
    [Theory]
    [InlineData(65536, new[] { 65536 })]
    [InlineData(65537, new[] { 65536, 1 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(200_000, new[] { 65536, 65536, 65536, 3392 })]
    public void Input_is_packed_in_blocks_of_at_most_64_KiB(int length, int[] unpackedSizes)
    {
        var data = Data(length);
        var packed = Pack(data);
        Assert.Equal(unpackedSizes, Blocks(packed).Select(b => b.Unpacked));
        Assert.Equal(data, LZ4Decoder.Decode(packed));
        Assert.Equal(data, LZ4Decoder.Decode(new MemoryStream(packed)));
    }

    [Fact]
    public void A_stream_that_delivers_less_per_read_gives_smaller_blocks()
    {
        var data = Data(10_000);
        // A block holds what one read delivered, so 10,000 bytes at 3,000 per read give three full
        // chunks and one of 1,000.
        var packed = Pack(data, chunk: 3000);
        Assert.Equal(new[] { 3000, 3000, 3000, 1000 }, Blocks(packed).Select(b => b.Unpacked));
        Assert.Equal(data, LZ4Decoder.Decode(packed));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Trailing_bytes_shorter_than_a_header_fail(int extra)
    {
        // One to nine extra bytes cannot fill a ten-byte header, so the decoder has to report them
        // instead of treating them as the end.
        var packed = Pack(Data(1000)).Concat(new byte[extra]).ToArray();
        Assert.Equal("Error reading header from stream", Assert.Throws<InvalidDataException>(() => LZ4Decoder.Decode(packed)).Message);
    }

    [Fact]
    public void A_header_not_starting_with_ZV_fails()
    {
        // Ten zero bytes do fill a header, so here it is the missing Z and V that are reported.
        var packed = Pack(Data(1000)).Concat(new byte[10]).ToArray();
        Assert.Equal("Incorrect block header", Assert.Throws<InvalidDataException>(() => LZ4Decoder.Decode(packed)).Message);
        Assert.Equal("Block header has 0 size.", Assert.Throws<InvalidDataException>(() => new LZ4Header().ReadFromBuffer(Array.Empty<byte>())).Message);
    }

    [Fact]
    public void A_block_cut_short_fails()
    {
        var packed = Pack(Data(1000));
        // The header is intact and promises one byte more than the stream still holds.
        Assert.Equal("Stream read exception", Assert.Throws<InvalidDataException>(() => LZ4Decoder.Decode(packed[..^1])).Message);
    }

    /// <summary>
    /// Each row breaks one limit: a negative size, a packed size of 131073 (twice 65536 plus one)
    /// or more, or an unpacked size of 65537.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(131073, 10)]
    [InlineData(5, -1)]
    [InlineData(5, 65537)]
    [InlineData(200000, 10)]
    public void Sizes_outside_the_block_limits_fail_with_the_reads_or_the_codecs_own_error(int packedSize, int unpackedSize)
    {
        // The long padding makes sure the failure comes from the stated size and not from running
        // out of bytes.
        var packed = LZ4Header.CreateBuffer(packedSize, unpackedSize).Concat(new byte[300000]).ToArray();
        var e = Record.Exception(() => LZ4Decoder.Decode(packed));
        Assert.IsAssignableFrom<ArgumentException>(e);
    }

    [Fact]
    public void A_block_that_expands_to_another_length_than_its_header_says_fails()
    {
        var data = Data(1000);
        var packed = Pack(data);
        foreach (var claimed in new[] { 999, 1001, 65536 })
        {
            var wrong = (byte[])packed.Clone();
            // Offset 6 is the unpacked size of the single block; the packed data stays intact, so
            // only the claimed length is wrong, by one either way or by far.
            BinaryPrimitives.WriteInt32LittleEndian(wrong.AsSpan(6), claimed);
            Assert.Throws<InvalidDataException>(() => LZ4Decoder.Decode(wrong));
        }
    }

    // LZ4 blocks carry no checksum, so a flip inside literals may still decode; what must hold is that a
    // damaged block either fails with the framing's error or expands to exactly its header's length.
    [Fact]
    public void Corrupt_block_data_fails_with_the_framings_error()
    {
        var random = new Random(3);
        var data = Data(5000);
        var packed = Pack(data);
        var failures = 0;
        for (var i = 0; i < 300; i++)
        {
            var broken = (byte[])packed.Clone();
            // The position skips the header, and XOR with a value from 1 to 255 always changes the
            // byte, so each round really damages the block data.
            broken[LZ4Header.HeaderSize + random.Next(broken.Length - LZ4Header.HeaderSize)] ^= (byte)(1 + random.Next(255));
            try
            {
                // A failed assertion is not an InvalidDataException, so the catch below does not
                // hide a wrong length.
                Assert.Equal(data.Length, LZ4Decoder.Decode(broken).Length);
            }
            catch (InvalidDataException)
            {
                failures++;
            }
        }
        // At least one of the 300 flips has to be detected; otherwise the loop would prove nothing
        // about failing.
        Assert.InRange(failures, 1, 300);

        // A match offset pointing before the start of the block can never decode.
        var offsetBeforeStart = LZ4Header.CreateBuffer(3, 8).Concat(new byte[] { 0x04, 0xFF, 0xFF }).ToArray();
        Assert.Throws<InvalidDataException>(() => LZ4Decoder.Decode(offsetBeforeStart));
    }

    [Fact]
    public void Input_that_expands_past_the_callers_bound_is_refused()
    {
        // Many blocks of zeros: a few hundred packed bytes per 64 KiB expanded.
        var zeros = new byte[20 * LZ4Header.MaxChunkSize];
        var packed = Pack(zeros);
        Assert.True(packed.Length < zeros.Length / 100);
        // The bound is inclusive: exactly the expanded length passes, and one byte less is
        // refused.
        Assert.Equal(zeros, LZ4Decoder.Decode(packed, zeros.Length));
        var e = Assert.Throws<InvalidDataException>(() => LZ4Decoder.Decode(packed, zeros.Length - 1));
        Assert.Equal(new InvalidDataException().Message, e.Message);
        Assert.Throws<InvalidDataException>(() => LZ4Decoder.Decode(new MemoryStream(packed), 1000));
    }

    [Fact]
    public void An_empty_block_between_others_is_skipped_or_refused_but_never_misread()
    {
        var data = Data(100);
        var packed = Pack(data);
        // Places a header with both sizes zero between two good blocks.
        var withEmpty = packed.Concat(LZ4Header.CreateBuffer(0, 0)).Concat(packed).ToArray();
        try
        {
            // Decoding must give both halves in full or raise InvalidDataException. A wrong result
            // fails the assertion, which the catch does not swallow.
            Assert.Equal(data.Concat(data).ToArray(), LZ4Decoder.Decode(withEmpty));
        }
        catch (InvalidDataException)
        {
        }
    }

    [Fact]
    public void One_large_read_completes_across_blocks()
    {
        var data = Data(131072);
        // Seven bytes per read is less than a header, so the stream has to keep reading to
        // assemble even that.
        using var stream = new LZ4Decoder.DecompressionStream(new ChunkedStream(Pack(data), 7));
        var buffer = new byte[100_000];
        // The first call crosses the block boundary at 65536 and must still fill the buffer. The
        // second returns the remaining 131072 - 100000 = 31072, and after that zero marks the end.
        Assert.Equal(100_000, stream.Read(buffer, 0, buffer.Length));
        Assert.Equal(data[..100_000], buffer);
        Assert.Equal(31072, stream.Read(buffer, 0, buffer.Length));
        Assert.Equal(0, stream.Read(buffer, 0, buffer.Length));
        Assert.Equal(0, stream.Read(buffer, 0, 0));
    }

    [Fact]
    public void The_decompression_stream_is_read_only_and_owns_its_input()
    {
        var input = new MemoryStream(Pack(Data(10)));
        var stream = new LZ4Decoder.DecompressionStream(input);
        Assert.True(stream.CanRead);
        Assert.False(stream.CanWrite);
        Assert.True(stream.CanSeek);
        Assert.Throws<NotSupportedException>(() => stream.Length);
        Assert.Throws<NotSupportedException>(() => stream.Write(new byte[1], 0, 1));
        Assert.Throws<NotSupportedException>(() => stream.SetLength(1));
        var first = new byte[10];
        Assert.Equal(10, stream.Read(first, 0, 10));
        // Going back to the start must restart decoding, so the second read yields the same ten
        // bytes.
        stream.Position = 0;
        var again = new byte[10];
        Assert.Equal(10, stream.Read(again, 0, 10));
        Assert.Equal(first, again);
        stream.Dispose();
        // A closed MemoryStream reports CanRead as false, which shows that disposing the outer
        // stream closed its input.
        Assert.False(input.CanRead);
    }

    /// <summary>
    /// A null message means that only the exception type is checked. In the short block, token 0x20
    /// stands for two literals and no match, so two bytes come out where the header says eight.
    /// </summary>
    public static TheoryData<string, byte[], Type, string?> FailuresWithoutATextOfTheirOwn => new()
    {
        // A header buffer of 2 to 9 bytes fails as reading its sizes does.
        { "header of 2 bytes", new byte[] { 90, 86 }, typeof(ArgumentOutOfRangeException), null },
        { "header of 9 bytes", new byte[] { 90, 86, 1, 0, 0, 0, 8, 0, 0 }, typeof(ArgumentOutOfRangeException), null },
        // A block that expands to fewer bytes than its header says, and a malformed one: the plain data error.
        { "short block", LZ4Header.CreateBuffer(3, 8).Concat(new byte[] { 0x20, 0x61, 0x62 }).ToArray(), typeof(InvalidDataException), new InvalidDataException().Message },
        { "malformed block", LZ4Header.CreateBuffer(3, 8).Concat(new byte[] { 0x04, 0xFF, 0xFF }).ToArray(), typeof(InvalidDataException), new InvalidDataException().Message },
    };

    [Theory]
    [MemberData(nameof(FailuresWithoutATextOfTheirOwn))]
    public void Failures_without_a_stated_text_are_the_platforms_own(string why, byte[] bytes, Type kind, string? message)
    {
        var e = Record.Exception(() =>
        {
            // The label also picks the route: those starting with header go straight to the header
            // parser, the others through the whole decoder.
            if (why.StartsWith("header")) new LZ4Header().ReadFromBuffer(bytes);
            else LZ4Decoder.Decode(bytes);
        });
        Assert.NotNull(e);
        Assert.Equal(kind, e.GetType());
        if (message is not null) Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Header_helpers()
    {
        // 90 and 86 are Z and V; 256 in little-endian order is 0, 1, 0, 0.
        Assert.Equal(new byte[] { 90, 86, 1, 0, 0, 0, 0, 1, 0, 0 }, LZ4Header.CreateBuffer(1, 256));
        Assert.True(LZ4Header.HaveProperBlockHeader(new byte[] { 90, 86 }));
        Assert.False(LZ4Header.HaveProperBlockHeader(new byte[] { 90 }));
        Assert.False(LZ4Header.HaveProperBlockHeader(new byte[] { 86, 90, 0 }));
    }

    [Fact]
    public void Packing_a_file_writes_and_verifies_it()
    {
        var dir = Directory.CreateTempSubdirectory("lz4");
        try
        {
            var source = Path.Combine(dir.FullName, "data.bin");
            var target = Path.Combine(dir.FullName, "data.lz4");
            // At 150,000 bytes the file needs more than one block.
            var data = Data(150_000);
            File.WriteAllBytes(source, data);
            LZ4File.Compress(source, target);
            Assert.Equal(data, LZ4Decoder.Decode(File.ReadAllBytes(target)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Random_inputs_round_trip()
    {
        var random = new Random(11);
        for (var i = 0; i < 40; i++)
        {
            var data = Data(random.Next(0, 300_000), i);
            // The lower bound of 1 matters, because a chunk of zero would look like the end of the
            // stream. The length may be zero, which covers empty input as well.
            Assert.Equal(data, LZ4Decoder.Decode(Pack(data, random.Next(1, 100_000))));
        }
    }

    /// <summary>A read-only stream that hands out at most <c>chunk</c> bytes per read.</summary>
    private sealed class ChunkedStream(byte[] data, int chunk) : MemoryStream(data, writable: false)
    {
        /// <summary>
        /// Returning fewer bytes than asked is allowed for any stream, so this exposes callers that
        /// expect a full buffer from one read.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, chunk));
    }
}
