using System.Text;
using Brask.Core.Files;

namespace Brask.Reference.Files;

/// <summary>
/// Crash-safe file writes: a save never leaves a half-written file under the target name. Reads take the
/// target only: the last step of a save renames over the target in one go, so a save cut short leaves the
/// previous target in place and its temporary file is never needed.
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

    public static FileStream OpenRead(string path) => File.OpenRead(Readable(path));

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(Readable(path));

    public static StreamReader OpenText(string path) => File.OpenText(Readable(path));

    public static string ReadAllText(string path) => File.ReadAllText(Readable(path));

    public static string ReadAllText(string path, Encoding encoding) => File.ReadAllText(Readable(path), encoding);

    // Plain reads of the target with the platform's own errors; only a pipe or a device in its place is refused,
    // since the game would wait on it for ever.
    private static string Readable(string path) => FileKind.RefuseWaiting(path);
}
