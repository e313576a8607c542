using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Text;

namespace Brask.Reference;

/// <summary>One text entry of the container's string data: a signed 32-bit byte count, then that many UTF-8 bytes.</summary>
public static class StringSerializationHelper
{
    // Strict decoding: a corrupt text fails the load instead of turning into replacement characters.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static int Serialize([NotNull] ref byte[]? serializeTo, int offset, string value, ISerializationContext? context)
    {
        var length = Utf8.GetByteCount(value);
        ByteBuffer.EnsureRoom(ref serializeTo, offset + 4 + length);
        ByteBuffer.WriteInt32(ref serializeTo, offset, length);
        Utf8.GetBytes(value, serializeTo.AsSpan(offset + 4, length));
        return 4 + length;
    }

    public static string Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext? context, out int size)
    {
        var length = ByteBuffer.ReadInt32(deserializeFrom, offset);
        if (length < 0 || length > deserializeFrom.Length - (long)offset - 4)
            throw new InvalidDataException($"Text at offset {offset} claims {length} bytes; {deserializeFrom.Length - (long)offset - 4} are left");
        size = 4 + length;
        var bytes = new ReadOnlySpan<byte>(deserializeFrom, offset + 4, length);
        // Most texts of the design data are identifiers, plain ASCII: widened in one pass, with nothing to check.
        if (Ascii.IsValid(bytes)) return string.Create(length, (deserializeFrom, offset + 4), WidenAscii);
        try
        {
            return Utf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"Text at offset {offset} is not valid UTF-8", e);
        }
    }

    private static void WidenAscii(Span<char> chars, (byte[] Bytes, int Start) source) =>
        Ascii.ToUtf16(new ReadOnlySpan<byte>(source.Bytes, source.Start, chars.Length), chars, out _);
}
