using System.Text;
using Brask.Core.Files;

namespace Brask.Reference.Files;

/// <summary>
/// Crash-safe file writes: a save never leaves a half-written file under the target name. Reads take the
/// target, or, when only a complete temporary file is left (an interrupted replacement), that file.
/// </summary>
public static class SaveFile
{
    private const int DefaultBufferSize = 4096;
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static SaveFileStream Create(string path) => Create(path, DefaultBufferSize);

    public static SaveFileStream Create(string path, int bufferSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new SaveFileStream(path, bufferSize);
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var stream = Create(path);
        try
        {
            stream.Write(bytes, 0, bytes.Length);
        }
        catch
        {
            stream.Discard();
            throw;
        }
    }

    public static StreamWriter CreateText(string path) => new(Create(path), Utf8NoBom, 1024);

    public static void WriteAllText(string path, string contents) => WriteAllText(path, contents, Utf8NoBom);

    /// <summary>Writes the text in <paramref name="encoding"/>; its byte-order mark, when it has one, comes first.</summary>
    public static void WriteAllText(string path, string contents, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(encoding);
        var stream = Create(path);
        using var writer = new StreamWriter(stream, encoding, 1024);
        try
        {
            writer.Write(contents);
            writer.Flush();
        }
        catch
        {
            stream.Discard();
            throw;
        }
    }

    public static FileStream OpenRead(string path) => AtomicFile.OpenRead(NotEmpty(path));

    public static byte[] ReadAllBytes(string path) => AtomicFile.ReadAllBytes(NotEmpty(path));

    public static StreamReader OpenText(string path) => new(OpenRead(path), Encoding.UTF8);

    public static string ReadAllText(string path) => AtomicFile.ReadAllText(NotEmpty(path));

    public static string ReadAllText(string path, Encoding encoding) => AtomicFile.ReadAllText(NotEmpty(path), encoding);

    // The reads go through the replacement protocol's read side: the target, or the complete ".tmp" an interrupted
    // replacement left; a pipe, a device or a folder in its place is refused before it is opened.
    private static string NotEmpty(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return path;
    }
}
