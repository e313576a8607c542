/*
 * Sends crash-reporting calls to whichever bridge is current. CrashReporterWrapper begins with a
 * buffer, and Initialize asks the SDK whether it can be used. If so, the buffered calls are
 * replayed and later ones go straight to the SDK; if not, a bridge that does nothing takes over
 * and the buffered calls are lost. Until Initialize is called, everything stays in the buffer.
 */
namespace Brask.Game.Services.Kits;

/// <summary>Crash reporting: a user id, custom keys, log lines and non-fatal exceptions, usable before the SDK is ready.</summary>
public interface ICrashReporter : ICrashlytics
{
}

/// <summary>
/// The wrapper swaps implementations of this behind its own methods. Flush matters only to the
/// buffer, which holds calls back; elsewhere it is empty.
/// </summary>
public interface ICrashReporterBridge
{
    void SetUserIdentifier(string identifier);
    void SetKeyValue(string key, string value);
    void Log(string message);
    void LogException(Exception ex);
    void Flush();
}

/// <summary>The calls the adapter makes of a crash-reporting SDK.</summary>
public interface ICrashSdk
{
    /// <summary>Completes with true when the SDK is usable.</summary>
    Task<bool> CheckDependencies();
    void SetUserId(string id);
    void SetCustomKey(string key, string value);
    void Log(string message);
    void LogException(Exception exception);
}

/// <summary>Buffers every call until the SDK reports it is usable, then replays them in order and forwards.</summary>
public sealed class CrashReporterWrapper : ICrashReporter
{
    private readonly ICrashSdk _sdk;
    /// <summary>
    /// Replaced only in Finish, by the SDK bridge or the mock. Until then the buffer grows with
    /// each call.
    /// </summary>
    private ICrashReporterBridge _destination = new CrashReporterBuffer();

    public CrashReporterWrapper(ICrashSdk sdk) => _sdk = sdk;

    internal ICrashReporterBridge destination => _destination;

    public void Initialize()
    {
        // Captured here because the continuation runs on the default scheduler, away from the
        // caller's context. When there is one, the swap is posted back to it, so it takes its turn
        // with other work there; otherwise Finish runs directly in the continuation.
        var context = SynchronizationContext.Current;
        _sdk.CheckDependencies().ContinueWith(t =>
        {
            void Finish()
            {
                // The first test guards the second, since reading Result of a failed or cancelled
                // task throws. Both cases end in the mock, like a plain false.
                if (t.IsCompletedSuccessfully && t.Result)
                {
                    var impl = new CrashReporterImpl(_sdk);
                    // The buffer needs its target before Flush, which throws without one. After a
                    // second Initialize the destination may no longer be a buffer; this step is
                    // then skipped and Flush does nothing.
                    if (_destination is CrashReporterBuffer buffer) buffer.Into(impl);
                    _destination.Flush();
                    // Swapped only after the replay, so the SDK gets the early calls before those
                    // forwarded directly.
                    _destination = impl;
                }
                else
                {
                    _destination = new CrashReporterMock();
                }
            }
            if (context is null) Finish();
            else context.Post(_ => Finish(), null);
        }, TaskScheduler.Default);
    }

    public void SetUserIdentifier(string identifier) => _destination.SetUserIdentifier(identifier);
    public void SetKeyValue(string key, string value) => _destination.SetKeyValue(key, value);
    public void Log(string text) => _destination.Log(text);
    public void LogException(Exception exception) => _destination.LogException(exception);

    /// <summary>Commands made before the SDK was ready; each replays into the SDK bridge.</summary>
    private sealed class CrashReporterBuffer : ICrashReporterBridge
    {
        /// <summary>
        /// Each record keeps the arguments of one call, so a single list preserves the order across
        /// all four kinds.
        /// </summary>
        private abstract record Command;
        private sealed record SetUserIdentifierCommand(string id) : Command;
        private sealed record SetKeyValueCommand(string key, string value) : Command;
        private sealed record LogCommand(string message) : Command;
        private sealed record LogExceptionCommand(Exception error) : Command;

        private readonly List<Command> _commands = new();
        private ICrashReporterBridge? _target;

        public void SetUserIdentifier(string identifier) => _commands.Add(new SetUserIdentifierCommand(identifier));
        public void SetKeyValue(string key, string value) => _commands.Add(new SetKeyValueCommand(key, value));
        public void Log(string message) => _commands.Add(new LogCommand(message));
        public void LogException(Exception ex) => _commands.Add(new LogExceptionCommand(ex));

        public void Flush()
        {
            var target = _target ?? throw new InvalidOperationException("The crash report buffer has nowhere to replay into.");
            // Order matters because keys and log lines give context to what follows. Log("a"),
            // SetKeyValue("k", "1") and LogException(e) replay in just that order, so e arrives
            // after its line and key.
            foreach (var command in _commands)
            {
                switch (command)
                {
                    case SetUserIdentifierCommand c: target.SetUserIdentifier(c.id); break;
                    case SetKeyValueCommand c: target.SetKeyValue(c.key, c.value); break;
                    case LogCommand c: target.Log(c.message); break;
                    case LogExceptionCommand c: target.LogException(c.error); break;
                }
            }
            // Emptied so that another Flush would not report the same calls twice.
            _commands.Clear();
        }

        public CrashReporterBuffer Into(ICrashReporterBridge target)
        {
            _target = target;
            return this;
        }
    }

    private sealed class CrashReporterImpl : ICrashReporterBridge
    {
        private readonly ICrashSdk _sdk;

        public CrashReporterImpl(ICrashSdk sdk) => _sdk = sdk;

        public void SetUserIdentifier(string identifier) => _sdk.SetUserId(identifier);
        public void SetKeyValue(string key, string value) => _sdk.SetCustomKey(key, value);
        public void Log(string message) => _sdk.Log(message);
        public void LogException(Exception ex) => _sdk.LogException(ex);

        /// <summary>
        /// Calls are forwarded at once, so there is nothing to replay.
        /// </summary>
        public void Flush()
        {
        }
    }
}

/// <summary>
/// Takes the place of the buffer when the SDK is unusable, so callers can go on reporting without a
/// check and nothing more piles up. It replaces the bridge inside the wrapper, while
/// CrashReporterWrapper_Mock replaces the wrapper itself.
/// </summary>
public sealed class CrashReporterMock : ICrashReporterBridge
{
    public void SetUserIdentifier(string identifier) { }
    public void SetKeyValue(string key, string value) { }
    public void Log(string message) { }
    public void LogException(Exception ex) { }
    public void Flush() { }
}

/// <summary>Crash reporting of a player without the vendor kit: does nothing.</summary>
public sealed class CrashReporterWrapper_Mock : ICrashReporter
{
    public void Initialize() { }
    public void SetUserIdentifier(string identifier) { }
    public void SetKeyValue(string key, string value) { }
    public void LogException(Exception exception) { }
    public void Log(string text) { }
}
