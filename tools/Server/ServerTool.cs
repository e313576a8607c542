using System.Globalization;
using Brask.Demk.Meta.Protocol;
using Brask.Game.Host;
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
            await s.ConsumeInAppNotification(new IapNotification { productId = Arg(a, 0, "PRODUCT_ID") });
            return null;
        },
        ["checkIdNotifications"] = async (s, _) => await s.CheckIdNotifications(),
        ["startMatchmaking"] = async (s, a) => await s.StartMatchmaking(a.Length > 0, a.Length > 0 ? int.Parse(a[0], CultureInfo.InvariantCulture) : 0, null, null),
    };

    private static readonly OfflineCommandTable Table = OfflineCommands.CreateTable();

    private static IEnumerable<OfflineCommand> TableCommands => Table.commands.Select(Table.Get);

    // Every command of the protocol, so that one whose rules have not landed yet gets the server's own answer.
    private static readonly string[] ProtocolCommands = new[] { typeof(IMetaProtocol), typeof(IServerProtocolForOffline) }
        .SelectMany(t => t.GetMethods()).Where(m => typeof(Task).IsAssignableFrom(m.ReturnType)).Select(m => m.Name).ToArray();

    private static string Camel(string name) => name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];

    /// <summary>The command's own name, or nothing when neither the harness nor the protocol has it.</summary>
    private static string? Resolve(string command)
    {
        if (Extras.ContainsKey(command)) return command;
        return Table.commands.Concat(ProtocolCommands).FirstOrDefault(c => string.Equals(c, command, StringComparison.OrdinalIgnoreCase));
    }

    private static Task<object?> RunTableCommand(OfflineServerProtocol server, string command, string[] words)
    {
        if (!server.commands.Contains(command)) return server.RunCommand(command, null);
        var args = CommandArguments.Parse(server.commands.Get(command).argumentType, words, server.reference!);
        return server.RunCommand(command, args);
    }

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (FormatException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine("usage: server " + Usage);
            return 2;
        }
        if (Resolve(options.command) is not { } command)
        {
            error.WriteLine($"Unknown command \"{options.command}\"; known: {string.Join(", ", Extras.Keys.Concat(Table.commands).Select(Camel))}");
            return 2;
        }

        var json = RulesJson.CreateRoot();
        try
        {
            var folderPath = DataFolder.Resolve(WindowHost.ProductName, options.dataFolder, WindowHost.DataFolderVariable);
            var folder = new DiskDataFolder(folderPath);
            var preferences = new FileLocalStorage(folder);
            var log = new WriterLog(error);
            var deviceClock = SystemDeviceClock.Instance;
            ITimeContext clock = options.now is { } now
                ? new OfflineRequestTimeContext(now)
                : new TrustDeviceTimeContext(new TimeOperations(deviceClock), deviceClock, new EveryReadingNewFrame());
            using var server = OfflineServerSetup.Create(folder, preferences, _ => Task.FromResult(LoadReference(options.referencePath)),
                new TimeContextWrapper(clock), new OfflineServerOptions(preferences, ApplicationVersion) { log = log, buildTag = "tools", commands = Table });

            server.Authenticate().GetAwaiter().GetResult();
            server.ABTestingResolve().GetAwaiter().GetResult();
            server.StartSession().GetAwaiter().GetResult();
            server.EnableNotifications();
            output.WriteLine("folder: " + folder.path);
            output.WriteLine("player: " + server.playerId);

            object? answer;
            try
            {
                answer = (Extras.TryGetValue(command, out var extra) ? extra(server, options.arguments) : RunTableCommand(server, command, options.arguments))
                    .GetAwaiter().GetResult();
            }
            catch (FormatException e)
            {
                error.WriteLine($"{options.command}: {e.Message}");
                error.WriteLine("usage: server " + Usage);
                return 2;
            }
            if (answer is not null) output.WriteLine("answer: " + json.Encode(answer, answer.GetType()));
            PrintState(server, json, output, options.printJson);
            return 0;
        }
        catch (Exception e)
        {
            error.WriteLine($"{options.command} failed: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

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

        public static Options Parse(string[] args)
        {
            var options = new Options();
            var i = 0;
            for (; i < args.Length && args[i].StartsWith("--", StringComparison.Ordinal); i++)
            {
                switch (args[i])
                {
                    case "--data": options.dataFolder = Value(args, ++i, "--data"); break;
                    case "--reference": options.referencePath = Value(args, ++i, "--reference"); break;
                    case "--json": options.printJson = true; break;
                    case "--now":
                        var text = Value(args, ++i, "--now");
                        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var now))
                            throw new FormatException($"--now needs a UTC time such as 2024-03-05T10:20:30Z, not \"{text}\"");
                        options.now = DateTime.SpecifyKind(now, DateTimeKind.Utc);
                        break;
                    default: throw new FormatException($"Unknown option {args[i]}");
                }
            }
            if (i < args.Length)
            {
                options.command = args[i];
                options.arguments = args[(i + 1)..];
            }
            return options;
        }

        private static string Value(string[] args, int index, string option) =>
            index < args.Length ? args[index] : throw new FormatException($"{option} needs a value");
    }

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
