using Brask.Reference.Files;

namespace Brask.LZ4;

/// <summary>Packs a file for the data-authoring tools and checks the result unpacks to the source.</summary>
public static class LZ4File
{
    public static void Compress(string sourceFile, string targetFile)
    {
        var source = File.ReadAllBytes(sourceFile);
        var buffer = new MemoryStream();
        LZ4Encoder.Compress(new MemoryStream(source, writable: false), buffer);
        var packed = buffer.ToArray();
        SaveFile.WriteAllBytes(targetFile, packed);

        var unpacked = LZ4Decoder.Decode(packed, source.Length);
        if (!unpacked.AsSpan().SequenceEqual(source))
            throw new InvalidDataException("Packed and unpacked files doesn't match !!!");
    }
}
