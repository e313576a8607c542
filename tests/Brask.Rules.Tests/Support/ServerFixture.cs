using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Rules.Time;

namespace Brask.Rules.Tests.Support;

/// <summary>A clock the test sets.</summary>
public sealed class SettableClock : ITimeContext
{
    public DateTime now;

    public SettableClock(DateTime now) => this.now = now;

    public DateTime utcTime => now;

    public void ResetValidTime()
    {
    }
}

public sealed class RecordingCrashlytics : ICrashlytics
{
    public readonly List<Exception> reported = new();

    public void LogException(Exception exception) => reported.Add(exception);
}

public sealed class RecordingLog : IServerLog
{
    public readonly List<string> lines = new();

    public void Info(string message) => lines.Add("info: " + message);
    public void Warn(string message) => lines.Add("warn: " + message);
    public void Error(string message, Exception? exception = null) => lines.Add("error: " + message + (exception is null ? "" : " | " + exception.Message));
}

/// <summary>A data folder whose writes and renames fail while <see cref="failWrites"/> is set, leaving the stored files as they were.</summary>
public sealed class FlakyFolder : IDataFolder
{
    private readonly MemoryDataFolder _inner = new();
    public bool failWrites;

    /// <summary>How many files were written, so tests can count saves.</summary>
    public int writes;

    /// <summary>
    /// What reading a file raises, as a bad sector or the permissions would: the failure belongs to the file
    /// and goes with it when it is moved. Files not named here read normally.
    /// </summary>
    public readonly Dictionary<string, Exception> readFailures = new();

    public bool Exists(string name) => _inner.Exists(name);
    public byte[] ReadAllBytes(string name) => readFailures.TryGetValue(name, out var e) && _inner.Exists(name) ? throw e : _inner.ReadAllBytes(name);

    /// <summary>The bytes stored under a name, read past any failure set for it.</summary>
    public byte[] Stored(string name) => _inner.ReadAllBytes(name);

    public void WriteAllBytes(string name, byte[] bytes)
    {
        if (failWrites) throw new IOException("disk full");
        writes++;
        _inner.WriteAllBytes(name, bytes);
    }

    public void Move(string name, string newName)
    {
        if (failWrites) throw new IOException("disk full");
        _inner.Move(name, newName);
        if (readFailures.Remove(name, out var e)) readFailures[newName] = e;
    }

    public void Delete(string name) => _inner.Delete(name);
    public IEnumerable<string> List() => _inner.List();
}

/// <summary>An on-device server over an in-memory data folder, waiting for nothing, its reference data loaded anew per session.</summary>
public sealed class ServerFixture
{
    public readonly FlakyFolder folder = new();
    public readonly MemoryLocalStorage preferences = new();
    public readonly SettableClock clock = new(TestData.Instant);
    public readonly RecordingCrashlytics crashlytics = new();
    public readonly RecordingLog log = new();
    public Func<IReference> references = TestData.Standard;
    public OfflineCommandTable? commands;

    public OfflineServerProtocol NewServer() =>
        OfflineServerSetup.Create(folder, preferences, _ => Task.FromResult(references()), new TimeContextWrapper(clock),
            new OfflineServerOptions(preferences, "1.2.3") { delay = _ => Task.CompletedTask, log = log, commands = commands }, crashlytics);

    public async Task<OfflineServerProtocol> Started()
    {
        var server = NewServer();
        await server.Authenticate();
        await server.ABTestingResolve();
        await server.StartSession();
        server.EnableNotifications();
        return server;
    }

    public string SaveName => OfflineSaveStorage.GameStateIDKey + "_" + preferences.GetString(OfflineSaveStorage.PlayerIDKey);

    public string SaveText => Encoding.UTF8.GetString(folder.ReadAllBytes(SaveName));
}
