using K4os.Compression.LZ4;

namespace Brask.LZ4;

/// <summary>Packs a stream into "ZV" framed LZ4 blocks of at most 64 KiB each.</summary>
public static class LZ4Encoder
{
    /// <summary>
    /// Packs <paramref name="input"/> until it ends. One block per read of the input, so a stream that
    /// delivers less than 64 KiB per read gives smaller blocks; empty blocks are never written.
    /// Closes <paramref name="output"/> when done.
    /// </summary>
    public static void Compress(Stream input, Stream output)
    {
        using var writer = new BinaryWriter(output);
        var chunk = new byte[LZ4Header.MaxChunkSize];
        var packed = new byte[LZ4Codec.MaximumOutputSize(LZ4Header.MaxChunkSize)];
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            var packedSize = LZ4Codec.Encode(chunk, 0, read, packed, 0, packed.Length);
            if (packedSize <= 0) throw new InvalidDataException($"LZ4 could not pack a chunk of {read} bytes");
            LZ4Header.WriteToStream(packedSize, read, writer);
            writer.Write(packed, 0, packedSize);
        }
    }
}
