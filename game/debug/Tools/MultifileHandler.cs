using System.Diagnostics;
using System.Globalization;
using System.Text;
using Brask.Game.Services.Logging;
using Platform.Engine;
using Platform.Engine.Storage;
using LogLevel = Brask.Game.Services.Logging.LogLevel;

namespace Brask.Game.Debug.Tools;

/// <summary>
/// A log output that writes each run into a new file named after its start time and keeps only the newest files
/// of its prefix in the data folder. A file-system failure leaves it silent: logging must never fail the program.
/// </summary>
public sealed class MultifileHandler : ILogHandler, IDisposable
{
    public const string DATETIME_FORMAT = "MM.dd.yy_HH-mm-ss";
    public const string NAME_PATTERN = "_[??.??.??_??-??-??]*.txt";

    /// <summary>The numbered names a second file of the same second may take: "_2" to "_9".</summary>
    public const int LastSuffix = 9;

    private readonly object _gate = new();
    private StreamWriter? _streamWriter;

    public MultifileHandler(string prefix, int maxFileCount, string? folder = null, DateTime? now = null, string? platformName = "linux")
    {
        var directory = folder ?? DataFolder.Current;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception)
        {
            return;
        }
        var baseName = prefix + "_[" + (now ?? DateTime.Now).ToString(DATETIME_FORMAT, CultureInfo.InvariantCulture) + "]";
        if (!string.IsNullOrEmpty(platformName)) baseName = platformName + "-" + baseName;
        CleanUp(directory, prefix, maxFileCount);
        OpenFile(directory, baseName);
    }

    /// <summary>The file being written, or none when opening failed.</summary>
    public string? FilePath { get; private set; }

    public bool IsOpen => _streamWriter is not null;

    // With at least the maximum count of old files, the oldest beyond the maximum go; the new file then makes one more.
    private static void CleanUp(string directory, string prefix, int maxFileCount)
    {
        try
        {
            var files = Directory.GetFiles(directory, "*" + prefix + "_*.txt", SearchOption.TopDirectoryOnly)
                .Where(f => Matches(Path.GetFileName(f), prefix))
                .Select(f => new FileInfo(f))
                .OrderBy(f => f.CreationTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal)
                .ToList();
            var excess = files.Count >= maxFileCount ? files.Count - maxFileCount : 0;
            for (var i = 0; i < excess; i++)
            {
                try
                {
                    files[i].Delete();
                }
                catch (Exception)
                {
                }
            }
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Whether a file name is "*" + prefix + <see cref="NAME_PATTERN"/>: brackets plain, ? one character.</summary>
    public static bool Matches(string fileName, string prefix)
    {
        var at = fileName.IndexOf(prefix + "_[", StringComparison.Ordinal);
        while (at >= 0)
        {
            if (MatchesTail(fileName.AsSpan(at + prefix.Length))) return true;
            at = fileName.IndexOf(prefix + "_[", at + 1, StringComparison.Ordinal);
        }
        return false;
    }

    private static bool MatchesTail(ReadOnlySpan<char> tail)
    {
        // "_[??.??.??_??-??-??]" then anything, ending in ".txt".
        const string fixedPart = "_[??.??.??_??-??-??]";
        if (tail.Length < fixedPart.Length + 4 || !tail.EndsWith(".txt", StringComparison.Ordinal)) return false;
        for (var i = 0; i < fixedPart.Length; i++)
            if (fixedPart[i] != '?' && fixedPart[i] != tail[i]) return false;
        return true;
    }

    private void OpenFile(string directory, string baseName)
    {
        var path = Path.Combine(directory, baseName + ".txt");
        if (File.Exists(path))
        {
            // Every name of this second taken: the last one is written afresh.
            for (var n = 2; n <= LastSuffix; n++)
            {
                path = Path.Combine(directory, baseName + "_" + n.ToString(CultureInfo.InvariantCulture) + ".txt");
                if (!File.Exists(path)) break;
            }
        }
        FileStream? stream = null;
        try
        {
            stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            _streamWriter = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception)
        {
            stream?.Dispose();
        }
    }

    public void Handle(string loggerName, LogLevel level, string? message, string formattedMessage, object? context,
        string? callerMemberName, string? callerFilePath, int callerLineNumber, StackTrace? stackTrace)
    {
        // Lines come from any thread that logs; one writer must not interleave two of them.
        lock (_gate)
        {
            if (_streamWriter is null) return;
            try
            {
                _streamWriter.WriteLine(formattedMessage);
            }
            catch (Exception)
            {
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _streamWriter?.Dispose();
            _streamWriter = null;
        }
    }
}
