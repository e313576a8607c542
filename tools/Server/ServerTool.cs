/*
 * Runs a single on-device session per invocation: it parses the options, resolves the command,
 * locks the data folder, builds the server, opens the session, runs the command and prints the
 * outcome. The public Run only turns words into Options; the private Run does the work and picks
 * the exit code. Commands come from the Extras dictionary, for session requests, and from the
 * shared OfflineCommandTable, whose arguments CommandArguments parses by type. A later run
 * continues from what this one left in the data folder.
 */
using Brask.Game.Meta.Transport;
using System.Globalization;
using Brask.Demk.Meta.Protocol;
using System.CommandLine;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.Json;
using Brask.Rules.Time;
using Platform.Engine.Storage;
using Portable.Datapackets;
using Portable.Reference;

namespace Brask.Tools.Server;

/// <summary>
/// Drives the on-device server over a data folder: starts a session (loading or creating the save), runs at
/// most one command, prints the answer and the state, and exits. Run it again over the same folder to go on.
/// </summary>
public sealed class ServerTool : ITool
{
    public const string ApplicationVersion = "0.2.0";

    public string Name => "server";

    /// <summary>
    /// Built from the same tables that run the commands, so a new command shows up here by itself.
    /// TrimEnd removes the space left behind when a command takes no arguments.
    /// </summary>
    public string Usage =>
        "[--data DIR] [--reference CONTAINER] [--now UTC] [--json] [COMMAND ARGS...]: start an on-device session, run a command, print the state (commands: "
        + string.Join(", ", Extras.Keys.Select(Camel).Concat(TableCommands.Select(c => (Camel(c.name) + " " + CommandArguments.Describe(c.argumentType)).TrimEnd())))
        + "; names are not case-sensitive)";

    // The commands of the on-device table run as they are; these are the session's own requests around them.
    private static readonly Dictionary<string, Func<OfflineServerProtocol, string[], Task<object?>>> Extras = new(StringComparer.OrdinalIgnoreCase)
    {
        ["state"] = (_, _) => Task.FromResult<object?>(null),
        ["consumeIdNotification"] = async (s, a) =>
        {
            // Since the lambda is async, a missing product id surfaces when the task is waited on,
            // inside the private Run's inner try, and so counts as a usage error.
            await s.ConsumeInAppNotification(new IapNotification { productId = Arg(a, 0, "PRODUCT_ID") });
            return null;
        },
        ["checkIdNotifications"] = async (s, _) => await s.CheckIdNotifications(),
        ["startMatchmaking"] = async (s, a) => await s.StartMatchmaking(a.Length > 0, a.Length > 0 ? int.Parse(a[0], CultureInfo.InvariantCulture) : 0, null, null),
    };

    /// <summary>
    /// One table serves the usage text, Resolve and the server's options, which keeps the commands
    /// listed, accepted and run in agreement.
    /// </summary>
    private static readonly OfflineCommandTable Table = OfflineCommands.CreateTable();

    private static IEnumerable<OfflineCommand> TableCommands => Table.commands.Select(Table.Get);

    // Every command of the protocol, so that one the on-device server lacks still gets the server's own answer.
    private static readonly string[] ProtocolCommands = new[] { typeof(IMetaProtocol), typeof(IServerProtocolForOffline) }
        .SelectMany(t => t.GetMethods()).Where(m => typeof(Task).IsAssignableFrom(m.ReturnType)).Select(m => m.Name).ToArray();

    /// <summary>
    /// Lowers the first letter only: "StartSession" becomes "startSession". The length test guards
    /// name[0] against an empty name.
    /// </summary>
    private static string Camel(string name) => name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];

    /// <summary>The command's own name, or nothing when neither the harness nor the protocol has it.</summary>
    private static string? Resolve(string command)
    {
        // Extras ignores case on lookup, so the spelling as typed is good enough. Names from the
        // table or the protocol are returned in their declared spelling instead, because that is
        // what goes on to RunCommand.
        if (Extras.ContainsKey(command)) return command;
        return Table.commands.Concat(ProtocolCommands).FirstOrDefault(c => string.Equals(c, command, StringComparison.OrdinalIgnoreCase));
    }

    private static Task<object?> RunTableCommand(OfflineServerProtocol server, string command, string[] words)
    {
        // Only commands in the table have an argument type to parse by. For any other protocol
        // command the words are dropped and null is sent.
        if (!server.commands.Contains(command)) return server.RunCommand(command, null);
        // Parsing waits until the session is up because record ids are looked up in the server's
        // reference.
        var args = CommandArguments.Parse(server.commands.Get(command).argumentType, words, server.reference!);
        return server.RunCommand(command, args);
    }

    /// <summary>How long a run waits for another process to let go of the data folder.</summary>
    public static TimeSpan DataFolderWait { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Left out, the option is null and DataFolder.Resolve chooses the folder; given but blank, it
    /// is refused rather than treated as left out.
    /// </summary>
    private static readonly Option<string?> DataOption = ToolCommandLine.Option<string?>("--data", "DIR",
        "The data folder (default: $" + DataFolder.EnvironmentVariable + ", else the game's)",
        v => string.IsNullOrWhiteSpace(v) ? throw new FormatException("--data needs a folder path, not an empty text") : v);

    private static readonly Option<string?> ReferenceOption = ToolCommandLine.Option<string?>("--reference", "CONTAINER",
        "A reference container to load instead of the built-in starter data",
        v => v.Length > 0 ? v : throw new FormatException("--reference needs a file path"));

    private static readonly Option<DateTime?> NowOption = ToolCommandLine.Option<DateTime?>("--now", "UTC",
        "The server's clock, such as 2024-03-05T10:20:30Z", ParseUtc);

    private static readonly Option<bool> JsonOption = new("--json") { Description = "Print the whole state as JSON" };

    private static readonly Argument<string[]> CommandArgument = new("COMMAND")
    {
        Description = "The command and its arguments (default: state)",
        Arity = ArgumentArity.ZeroOrMore,
    };

    private System.CommandLine.Command CreateCommand()
    {
        var command = new System.CommandLine.Command(Name,
            "Start an on-device session over a data folder, run at most one command and print the state. Commands: "
            + string.Join(", ", Extras.Keys.Select(Camel).Concat(TableCommands.Select(c => (Camel(c.name) + " " + CommandArguments.Describe(c.argumentType)).TrimEnd())))
            + " (names are not case-sensitive).");
        command.Options.Add(DataOption);
        command.Options.Add(ReferenceOption);
        command.Options.Add(NowOption);
        command.Options.Add(JsonOption);
        command.Arguments.Add(CommandArgument);
        return command;
    }

    /// <summary>
    /// Text without an offset is read as UTC and text with one is converted, so 12:00+02:00 becomes
    /// 10:00 UTC. The machine's own time zone plays no part.
    /// </summary>
    private static DateTime? ParseUtc(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var now)
            ? DateTime.SpecifyKind(now, DateTimeKind.Utc)
            : throw new FormatException($"--now needs a UTC time such as 2024-03-05T10:20:30Z, not \"{text}\"");

    public int Run(string[] args, TextWriter output, TextWriter error) =>
        ToolCommandLine.Run(CreateCommand(), args, output, error, result =>
        {
            var words = result.GetValue(CommandArgument) ?? Array.Empty<string>();
            // Words that look like options but are none of ours would otherwise be taken as the command.
            if (words.Length > 0 && words[0].StartsWith('-'))
            {
                error.WriteLine($"Unrecognized command or argument '{words[0]}'.");
                error.WriteLine($"Run \"{Name} --help\" for its usage.");
                return ToolCommandLine.UsageError;
            }
            // The first word is the command and the rest are its arguments. With no words the
            // command is "state", whose entry in Extras does nothing, so the run just prints the
            // state.
            var options = new Options
            {
                dataFolder = result.GetValue(DataOption),
                referencePath = result.GetValue(ReferenceOption),
                now = result.GetValue(NowOption),
                printJson = result.GetValue(JsonOption),
                command = words.Length > 0 ? words[0] : "state",
                arguments = words.Length > 1 ? words[1..] : Array.Empty<string>(),
            };
            return Run(options, output, error);
        });

    /// <summary>
    /// Returns 0 on success, 1 when the folder is in use or something fails, and 2 for an unknown
    /// command or arguments of the wrong form.
    /// </summary>
    private int Run(Options options, TextWriter output, TextWriter error)
    {
        // Resolved before the folder is opened, so a mistyped command never touches the save.
        if (Resolve(options.command) is not { } command)
        {
            error.WriteLine($"Unknown command \"{options.command}\"; known: {string.Join(", ", Extras.Keys.Concat(Table.commands).Select(Camel))}");
            return 2;
        }

        var json = RulesJson.CreateRoot();
        try
        {
            // One process at a time per data folder: the lock is held until this run has printed its answer.
            using var folderLock = DataFolder.Open(DataFolder.Resolve(options.dataFolder), DataFolderWait);
            // Both the save files and the preferences take their path from the lock, so they live
            // in the very folder that is locked.
            var folder = new EngineDataFolder(folderLock.Folder);
            var preferences = new PreferencesLocalStorage(PreferencesStore.InFolder(folderLock.Folder));
            var log = new WriterLog(error);
            var deviceClock = SystemDeviceClock.Instance;
            ITimeContext clock = options.now is { } now
                ? new OfflineRequestTimeContext(now)
                : new TrustDeviceTimeContext(new TimeOperations(deviceClock), deviceClock, new EveryReadingNewFrame());
            // The reference is passed as a delegate, so a container that cannot be loaded fails
            // within this try and ends in exit code 1. The server is declared after the lock and
            // is therefore disposed first, while the folder is still held.
            using var server = OfflineServerSetup.Create(folder, preferences, _ => Task.FromResult(LoadReference(options.referencePath)),
                new TimeContextWrapper(clock), new OfflineServerOptions(preferences, ApplicationVersion) { log = log, buildTag = "tools", commands = Table });

            // These steps come before any command, in this order. GetAwaiter().GetResult() blocks
            // and rethrows the task's own exception rather than an AggregateException, which the
            // catch clauses below depend on to tell types apart.
            server.Authenticate().GetAwaiter().GetResult();
            server.ABTestingResolve().GetAwaiter().GetResult();
            server.StartSession().GetAwaiter().GetResult();
            server.EnableNotifications();
            output.WriteLine("folder: " + folder.path);
            output.WriteLine("player: " + server.playerId);

            object? answer;
            try
            {
                // An extra wins over a table command of the same name. A FormatException from
                // either counts as a usage error; other exceptions pass on to the outer handlers.
                answer = (Extras.TryGetValue(command, out var extra) ? extra(server, options.arguments) : RunTableCommand(server, command, options.arguments))
                    .GetAwaiter().GetResult();
            }
            catch (FormatException e)
            {
                error.WriteLine($"{options.command}: {e.Message}");
                error.WriteLine($"Run \"{Name} --help\" for its usage.");
                return 2;
            }
            // The variable is typed as object, so the runtime type is passed for encoding. A null
            // answer, as from "state", prints no line.
            if (answer is not null) output.WriteLine("answer: " + json.Encode(answer, answer.GetType()));
            PrintState(server, json, output, options.printJson);
            return 0;
        }
        catch (DataFolderInUseException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            error.WriteLine($"{options.command} failed: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Called after the command, so it shows the state the command left. Times print as
    /// milliseconds since the Unix epoch in invariant form, so scripts read the same text under any
    /// locale.
    /// </summary>
    private static void PrintState(OfflineServerProtocol server, IJSON json, TextWriter output, bool printJson)
    {
        var state = server.gameState!;
        var ops = new TimeOperations();
        output.WriteLine("nickname: " + state.player.nickName);
        output.WriteLine("creationTime: " + ops.MillisecondsOfUnixEpoch(state.creationTime).ToString(CultureInfo.InvariantCulture));
        output.WriteLine("lastRequestTime: " + ops.MillisecondsOfUnixEpoch(state.lastRequestTime).ToString(CultureInfo.InvariantCulture));
        output.WriteLine("totalTimeInGame: " + state.totalTimeInGame.ToString(CultureInfo.InvariantCulture));
        if (printJson) output.WriteLine("state: " + json.Encode(state));
    }

    /// <summary>
    /// Without a path the built-in starter data is used. Otherwise the initializer runs before the
    /// container is read, and the stream closes on return, so the reference must have read what it
    /// needs by then.
    /// </summary>
    private static IReference LoadReference(string? path)
    {
        if (path is null) return StarterReference.Create();
        ReferenceInitializer.Init();
        using var stream = File.OpenRead(path);
        return Brask.Reference.Reference.CreateFromStream(stream, shouldCacheReference: true);
    }

    private static string Arg(string[] args, int index, string name) =>
        index < args.Length ? args[index] : throw new FormatException($"The command needs {name}");

    private sealed class Options
    {
        public string? dataFolder;
        public string? referencePath;
        public DateTime? now;
        public bool printJson;
        public string command = "state";
        public string[] arguments = Array.Empty<string>();
    }

    /// <summary>
    /// Receives the error writer, which keeps log lines out of the answer and state on standard
    /// output. Exceptions are cut down to type and message, with no stack trace.
    /// </summary>
    private sealed class WriterLog : IServerLog
    {
        private readonly TextWriter _writer;

        public WriterLog(TextWriter writer) => _writer = writer;

        public void Info(string message) => _writer.WriteLine("log: " + message);

        public void Warn(string message) => _writer.WriteLine("warning: " + message);

        public void Error(string message, Exception? exception = null) =>
            _writer.WriteLine("error: " + message + (exception is null ? string.Empty : ": " + exception.GetType().Name + ": " + exception.Message));
    }
}
