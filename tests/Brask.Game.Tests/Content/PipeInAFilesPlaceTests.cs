/*
 * Puts a named pipe at the path where each of five readers expects a regular file and checks that
 * the reader returns in time. MakePipe creates the pipe, ReadPast runs the reader under a
 * deadline, and the switch sets up the files for one reader per case. The readers answer in
 * different ways: some throw, one logs and falls back to defaults, one returns the error in its
 * result, and one treats the local copy as absent.
 */
using System.Diagnostics;
using Brask.Game.Meta.Startup;
using Brask.Game.Services.Content;
using Brask.Game.Services.Logging;
using Platform.Engine;

namespace Brask.Game.Tests.Content;

/// <summary>
/// A pipe where a data-folder reader expects a file waits for a writer for ever; each reader refuses it at once.
/// A reader that does hang is failed at the deadline and then let go by a writer that opens and closes the pipe.
/// </summary>
public sealed class PipeInAFilesPlaceTests : IDisposable
{
    /// <summary>
    /// This bounds a hang and is no expected duration: a reader that refuses the pipe returns long
    /// before it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly string _dir = Directory.CreateTempSubdirectory("brask-pipe-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Runs the Unix mkfifo command, so the tests need a system that has it. The parent folder must
    /// exist first, and the exit code is checked so that a failed setup is not taken for a refusal.
    /// </summary>
    private static void MakePipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Returns what the reader gives, or rethrows the timeout after starting a task that frees the
    /// stuck reader. The pipe argument must be the very path the reader blocks on, or the writer
    /// would release nothing.
    /// </summary>
    private static T ReadPast<T>(string pipe, Func<T> read, string what)
    {
        try
        {
            return Deadline.Within(read, what, Limit);
        }
        catch (TimeoutException)
        {
            // Opening a pipe for writing can itself block until a reader is there, so it gets a
            // long-running task and is not awaited. Closing it at once gives the stuck reader an
            // end of file.
            _ = Task.Factory.StartNew(() => new FileStream(pipe, FileMode.Open, FileAccess.Write).Dispose(), TaskCreationOptions.LongRunning);
            throw;
        }
    }

    [Theory]
    [InlineData("logging override")]
    [InlineData("download lock")]
    [InlineData("entity tag")]
    [InlineData("bundle")]
    [InlineData("fetched reference")]
    public void A_pipe_is_refused_without_waiting(string reader)
    {
        switch (reader)
        {
            case "logging override":
            {
                var pipe = Path.Combine(_dir, EngineLogging.LOGGING_SETTINGS_OVERRIDE_FILE_PATH);
                MakePipe(pipe);
                var reported = new List<Exception>();
                void OnLog(LogEntry e)
                {
                    // The log event is static and may carry entries from elsewhere, so entries are
                    // matched by this pipe's path. The lock covers entries raised on another
                    // thread.
                    if (e.Exception is IOException x && x.Message.Contains(pipe, StringComparison.Ordinal)) lock (reported) reported.Add(x);
                }
                EngineLog.Logged += OnLog;
                try
                {
                    var settings = ReadPast(pipe, () => EngineLogging.LoadSettings(_dir, _ => null), "reading the logging settings");
                    // Loading does not throw here: the refusal goes to the log and the default
                    // settings come back.
                    Assert.Equal(EngineLogging.defaultSettings, settings);
                }
                finally
                {
                    EngineLog.Logged -= OnLog;
                }
                // Single also fails if the same refusal is logged twice.
                lock (reported) Assert.Contains("not a regular file (it is a pipe)", Assert.Single(reported).Message);
                break;
            }
            case "download lock":
            {
                var pipe = Path.Combine(_dir, DownloadableFilesDB.FolderName, "stray");
                MakePipe(pipe);
                // The constructor itself goes through the lock folder. Record.Exception sits
                // inside the timed read, so a refusal comes back as a value while a hang still
                // surfaces as a timeout.
                var e = ReadPast(pipe, () => Record.Exception(() => new DownloadableFilesDB(_dir)), "cleaning the download locks");
                Assert.Contains("not a regular file (it is a pipe)", Assert.IsType<IOException>(e).Message);
                break;
            }
            case "bundle":
            {
                var pipe = Path.Combine(_dir, "AssetsBundles", "a.bundle");
                MakePipe(pipe);
                var load = ReadPast(pipe, () => AssetBundle.LoadFromFileAsync(pipe).GetAwaiter().GetResult(), "loading the bundle");
                // The load completes normally, with a null bundle and the refusal in its error
                // field.
                Assert.Null(load.assetBundle);
                Assert.Contains("not a regular file (it is a pipe)", Assert.IsType<IOException>(load.error).Message);
                break;
            }
            case "fetched reference":
            {
                // The copy's tag matches the server's, so nothing is fetched and the copy itself is read.
                var cache = Path.Combine(_dir, "cache");
                const string url = "https://cdn.example/v1/reference.bin";
                var pipe = Path.Combine(cache, OnlineReferenceFactory.CacheFileName(url));
                MakePipe(pipe);
                // This tag equals the one the table gives for the url below. A different one would
                // lead to a download instead of a read of the pipe.
                File.WriteAllText(pipe + ETaggedFileExtensions.TagSuffix, "\"1\"");
                var files = new TableFilesFactory(new DownloadableFilesDB(cache, [cache]));
                files.Files[url] = ("data"u8.ToArray(), "\"1\"");
                var factory = new OnlineReferenceFactory(files, cache, _dir, () => Task.CompletedTask);
                var e = ReadPast(pipe, () => Record.Exception(() => factory.Create(new Dictionary<string, string> { [OnlineReferenceFactory.ReferenceKey] = url }).GetAwaiter().GetResult()), "reading the fetched reference");
                Assert.Contains("not a regular file (it is a pipe)", Assert.IsType<IOException>(e).Message);
                // Zero downloads shows that the error came from reading the local copy.
                Assert.Equal(0, files.Downloads);
                break;
            }
            // Taken for "entity tag", the one name without its own case. Here the copy is a
            // regular file and the pipe stands in place of its tag file.
            default:
            {
                var copy = Path.Combine(_dir, "files", "ref.bin");
                MakePipe(copy + ETaggedFileExtensions.TagSuffix);
                File.WriteAllText(copy, "old");
                var factory = new TableFilesFactory(new DownloadableFilesDB(_dir, [_dir]));
                factory.Files["u"] = ("new"u8.ToArray(), "\"1\"");
                var check = ReadPast(copy + ETaggedFileExtensions.TagSuffix, () => factory.CheckETagged("u", copy).GetAwaiter().GetResult(), "checking the entity tag");
                // A tag that cannot be read makes the copy count as not cached, although the file
                // "old" exists, and no exception leaves the check.
                Assert.False(check.isCachedLocally);
                Assert.False(check.isUpToDateLocally);
                break;
            }
        }
    }
}
