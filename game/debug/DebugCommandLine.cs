/*
 * Turns command-line options into settings of the debug launcher and plays, or lists, what they
 * ask for. The options are declared once and read from the host's parse by FromResult, which sorts
 * them into flags, raw choices and scripted keys and refuses combinations that name no single way
 * in. Apply then looks the choices up in the launcher's own lists, so ids are checked there and
 * not while parsing. It has to come before StartRun, which plays with the launcher as it stands.
 * Apply answers 2 for a bad choice; a run reports 0, or 1 when it failed.
 */
using System.CommandLine;
using Brask.Game.App.Root;
using System.Text.Json;
using Brask.Game.Host;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Debug;

/// <summary>
/// The debug launcher from the command line (development builds): "--debug-run" plays a region run with the
/// launcher's choices given by id and prints the result as one JSON line; "--debug-list" prints the choices;
/// "--keys K@A[-B],…" holds keys on scripted frames. Options the launcher does not know are left for the host.
/// </summary>
public sealed class DebugCommandLine
{
    public const string Usage =
        "debug: --debug-list | --debug-run [--map ID] [--region ID] [--room N] [--weapon ID] [--grenade ID] [--scenario ID|random] " +
        "[--test-bot ID] [--test-bot-count 0-5] [--bots ID|TYPE,...] [--abilities A,B] [--quality NAME] [--seed LETTERS] [--tp-player] [--keys K@A[-B],...]";

    public bool Run { get; private set; }
    public bool Launcher { get; private set; }
    public bool List { get; private set; }
    /// <summary>
    /// Raw text keyed by the option name with its dashes, such as "--map". An absent key means the
    /// option was not given and leaves the launcher's setting alone; --keys goes to Keys instead.
    /// </summary>
    public Dictionary<string, string> Choices { get; } = new(StringComparer.Ordinal);
    public bool TpPlayer { get; private set; }
    public List<ScriptedKeys.Hold> Keys { get; } = new();

    public static readonly Option<bool> DebugRunOption = new("--debug-run") { Description = "Play a region run with the debug launcher's choices (development builds)" };
    public static readonly Option<bool> DebugLauncherOption = new("--debug-launcher") { Description = "Open the debug launcher's screen (development builds)" };
    public static readonly Option<bool> DebugListOption = new("--debug-list") { Description = "List the debug launcher's choices by id (development builds)" };
    public static readonly Option<bool> TpPlayerOption = new("--tp-player") { Description = "Debug run: show the player in third person" };

    /// <summary>
    /// Builds an option that takes one piece of text. The arity admits a missing value so that the
    /// parser here reports it: "--map" alone, or followed by blank text, gives the error "--map
    /// needs a value."
    /// </summary>
    private static Option<string?> Value(string name, string help, string description) => new(name)
    {
        Description = description,
        HelpName = help,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (!string.IsNullOrWhiteSpace(text)) return text;
            r.AddError($"{name} needs a value.");
            return null;
        },
    };

    public static readonly Option<string?> KeysOption = Value("--keys", "K@A[-B],...",
        "Hold key K (or Click:X:Y, the left button at window pixels X, Y from the top-left; or Quit) on frame A (to frame B) through the engine's input; menu+A counts from the main menu's first frame (development builds)");

    /// <summary>The scripted keys of a parse, none without the option; a bad entry throws a <see cref="FormatException"/> naming it.</summary>
    public static List<ScriptedKeys.Hold> KeysOf(ParseResult result) =>
        result.GetValue(KeysOption) is { } value ? ScriptedKeys.Parse(value) : [];

    /// <summary>The debug options given in a parse, by name.</summary>
    public static List<string> Given(ParseResult result)
    {
        var given = new List<string>();
        // A flag counts when true, a value option when it holds text. Names come out flags first,
        // then in the order of ValueOptions, not in the order typed.
        foreach (var option in new Option<bool>[] { DebugRunOption, DebugLauncherOption, DebugListOption, TpPlayerOption })
            if (result.GetValue(option)) given.Add(option.Name);
        foreach (var option in ValueOptions)
            if (result.GetValue(option) is not null) given.Add(option.Name);
        return given;
    }

    /// <summary>
    /// Must stay below KeysOption: static fields are initialized in textual order, and above it the
    /// array would take a null entry. An option added here is declared through Options, read by
    /// FromResult and reported by Given, but has no effect until Apply handles its name.
    /// </summary>
    private static readonly Option<string?>[] ValueOptions =
    [
        Value("--map", "ID", "Debug run: the map"),
        Value("--region", "ID", "Debug run: the region"),
        Value("--room", "N", "Debug run: the room number, from 1"),
        Value("--weapon", "ID", "Debug run: the weapon"),
        Value("--grenade", "ID", "Debug run: the grenade"),
        Value("--scenario", "ID", "Debug run: the scenario, or random"),
        Value("--test-bot", "ID", "Debug run: the test bot"),
        Value("--test-bot-count", "0-5", "Debug run: the test bot count entry: 0 the static target alone, N adds N moving bots"),
        Value("--bots", "ID|TYPE,...", "Debug run: live bots to spawn, each a bot id or a bot type name"),
        Value("--abilities", "A,B", "Debug run: abilities chosen before the first room"),
        Value("--quality", "NAME", "Debug run: the quality preset"),
        Value("--seed", "LETTERS", "Debug run: a manual level seed"),
        KeysOption,
    ];

    /// <summary>The launcher's options, declared with the host's.</summary>
    public static IEnumerable<Option> Options => new Option[] { DebugRunOption, DebugLauncherOption, DebugListOption, TpPlayerOption }.Concat(ValueOptions);

    /// <summary>The debug options of a parse; none when no debug option was given.</summary>
    public static DebugCommandLine? FromResult(ParseResult result, out string? error)
    {
        // An error can come together with a non-null line, so callers have to check the error
        // before using the line.
        error = null;
        var line = new DebugCommandLine
        {
            Run = result.GetValue(DebugRunOption),
            Launcher = result.GetValue(DebugLauncherOption),
            List = result.GetValue(DebugListOption),
            TpPlayer = result.GetValue(TpPlayerOption),
        };
        foreach (var option in ValueOptions)
        {
            if (result.GetValue(option) is not { } value) continue;
            if (option.Name == "--keys")
            {
                try { line.Keys.AddRange(ScriptedKeys.Parse(value)); }
                catch (FormatException e) { error = e.Message; return line; }
            }
            else line.Choices[option.Name] = value;
        }
        var any = line.Run || line.Launcher || line.List || line.TpPlayer || line.Keys.Count > 0 || line.Choices.Count > 0;
        // With no debug option the answer is null and no error, so an ordinary start does not
        // count as a failure.
        if (!any) return null;
        // Scripted input alone is allowed: it drives the ordinary start.
        var keysOnly = !line.Run && !line.Launcher && !line.List && !line.TpPlayer && line.Choices.Count == 0;
        // Choices need a way in: "--map x" alone is an error, and adding --keys does not help,
        // because keysOnly is then false. --keys alone passes.
        if (!line.Run && !line.Launcher && !line.List && !keysOnly) error = "The debug options need --debug-run, --debug-launcher or --debug-list.";
        else if (line.Run && line.Launcher) error = "--debug-run and --debug-launcher are two ways in; give one.";
        return line;
    }

    /// <summary>Parses a command line with the host's declared options (for tests and tools).</summary>
    public static DebugCommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var host = HostOptions.Parse(args, out error);
        return host?.Result is { } result ? FromResult(result, out error) : null;
    }

    /// <summary>Sets the launcher's choices by id; 0 on success, 2 with a message naming the option and the known ids.</summary>
    public int Apply(DebugInit launcher, TextWriter error)
    {
        // Looks the wanted id up by exact, case-sensitive match and stores its position through
        // the ref. Without the option it returns 0 and the index keeps its value; for an unknown
        // id it prints the known ones and returns 2, the index again untouched.
        int Pick<T>(string option, IReadOnlyList<T> list, Func<T, string> id, ref int index)
        {
            if (!Choices.TryGetValue(option, out var wanted)) return 0;
            var at = list.Select(id).ToList().IndexOf(wanted);
            if (at < 0)
            {
                error.WriteLine($"{option}: there is no \"{wanted}\"; known: {string.Join(", ", list.Select(id))}");
                return 2;
            }
            index = at;
            return 0;
        }

        // Each later pick runs only while the code is 0, so just the first bad option is reported.
        // Picks made before it stay set on the launcher.
        var code = Pick("--map", launcher._maps, m => m.id.id!, ref launcher.mapIndex);
        code = code != 0 ? code : Pick("--region", launcher._regions, r => r.id.id!, ref launcher.regionIndex);
        code = code != 0 ? code : Pick("--weapon", launcher._weapons, w => w.id.id!, ref launcher.weaponIndex);
        code = code != 0 ? code : Pick("--grenade", launcher._grenades, g => g.id.id!, ref launcher.grenadeIndex);
        code = code != 0 ? code : Pick("--test-bot", launcher._testBots, b => b.id.id!, ref launcher.testBotIndex);
        code = code != 0 ? code : Pick("--quality", launcher.SupportedQualities, q => q, ref launcher.qualityIndex);
        code = code != 0 ? code : Pick("--test-bot-count", DebugInit.TestBotCounts, c => c, ref launcher.testBotCountIndex);
        // "random" takes entry 0, so scenarioIndex is one more than the position in the launcher's
        // list: its first scenario gives 1.
        var scenarios = new[] { "random" }.Concat(launcher._scenarios.Select(s => s.id.id!)).ToList();
        code = code != 0 ? code : Pick("--scenario", scenarios, s => s, ref launcher.scenarioIndex);
        if (code != 0) return code;
        if (Choices.TryGetValue("--room", out var room))
        {
            var rooms = Enumerable.Range(1, launcher.roomCount).Select(n => n.ToString()).ToList();
            // Rooms are numbered from 1 outside and from 0 inside: with a roomCount of 5, "3"
            // gives roomIndex 2, while "0", "6" and "x" are refused.
            if (!int.TryParse(room, out var number) || number < 1 || number > launcher.roomCount)
            {
                error.WriteLine($"--room: there is no room \"{room}\"; known: {string.Join(", ", rooms)}");
                return 2;
            }
            launcher.roomIndex = number - 1;
        }
        if (Choices.TryGetValue("--seed", out var seed))
        {
            // The length is tested on its own because All is true for an empty text. Capitals,
            // digits and non-ASCII letters are refused.
            if (seed.Length == 0 || !seed.All(char.IsAsciiLetterLower))
            {
                error.WriteLine($"--seed: \"{seed}\" is not a seed of lowercase letters.");
                return 2;
            }
            launcher.manualSeed = true;
            launcher.seedText = seed;
        }
        if (Choices.TryGetValue("--bots", out var bots))
        {
            // Collected in a separate list first, so an unknown bot leaves the override untouched.
            // Blank entries are dropped and repeats kept: "a,,a" gives two entries if "a" is
            // known.
            var resolved = new List<string>();
            foreach (var entry in bots.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (launcher.ResolveBot(entry) is not { } id)
                {
                    error.WriteLine($"--bots: there is no bot \"{entry}\"; known ids: {string.Join(", ", launcher._testBots.Select(b => b.id.id))}; " +
                        $"known types: {string.Join(", ", launcher.BotTypes())}");
                    return 2;
                }
                resolved.Add(id);
            }
            launcher.testBotIdsOverride = resolved;
            // Given bots spawn in the test room, so it is the map unless another is asked for.
            var testMap = launcher._maps.FindIndex(m => m.mapOptions == Portable.Reference.MapOptions.Test);
            // Runs after the map pick and replaces the index the launcher already had; when no map
            // is marked Test, the index stays.
            if (!Choices.ContainsKey("--map") && testMap >= 0) launcher.mapIndex = testMap;
        }
        if (Choices.TryGetValue("--abilities", out var abilities))
        {
            var known = launcher.AbilityIds();
            // The ids are all checked before the list is stored; order and repeats are kept as
            // typed.
            var wanted = abilities.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
            foreach (var id in wanted)
                if (!known.Contains(id))
                {
                    error.WriteLine($"--abilities: there is no \"{id}\"; known: {string.Join(", ", known)}");
                    return 2;
                }
            launcher.abilityIds = wanted;
        }
        // Can only switch the setting on: a launcher that already has it keeps it without the
        // option.
        launcher.tpPlayer |= TpPlayer;
        return 0;
    }

    /// <summary>
    /// Writes one choice per line as a kind and an id, with a map's options after its id. The ids
    /// come from the lists Apply searches, and rooms count from 1, so a printed id can be given
    /// back as it stands.
    /// </summary>
    public static void PrintList(DebugInit launcher, TextWriter output)
    {
        foreach (var m in launcher._maps) output.WriteLine($"map {m.id.id} {m.mapOptions}");
        foreach (var r in launcher._regions) output.WriteLine($"region {r.id.id}");
        for (var n = 1; n <= launcher.roomCount; n++) output.WriteLine($"room {n}");
        foreach (var w in launcher._weapons) output.WriteLine($"weapon {w.id.id}");
        foreach (var g in launcher._grenades) output.WriteLine($"grenade {g.id.id}");
        output.WriteLine("scenario random");
        foreach (var s in launcher._scenarios) output.WriteLine($"scenario {s.id.id}");
        foreach (var b in launcher._testBots) output.WriteLine($"test-bot {b.id.id}");
        foreach (var q in launcher.SupportedQualities) output.WriteLine($"quality {q}");
    }

    /// <summary>
    /// Starts the run on the world's first frame. When it ends, the result is printed as one JSON line and the game
    /// is asked to quit; <paramref name="exitCode"/> then holds 0, or 1 when the run failed.
    /// </summary>
    public static void StartRun(World world, DebugInit launcher, IReadOnlyList<ScriptedKeys.Hold> keys, TextWriter output, Action<int> exitCode)
    {
        ScriptedKeys.Install(world, keys);
        RootDialogsTrace.Install(world);
        DebugBattleDialogs.Install(world, launcher);
        // A seeded debug run replays: the scenario draws and rewards come from the engine's random too, and the
        // battle's wall clocks follow the run.
        launcher.seededRun = seed =>
        {
            EngineRandom.InitState(seed);
            return ReplayClocks.Install(seed);
        };
        // A debug run's log reads back what every bot's mind went through.
        Brask.Game.Battle.Bots.MindDescriptionLog.Enabled = true;
        Brask.Game.Battle.Views.FirstPerson.FirstPersonViewLog.Enabled = true;
        Brask.Game.Battle.Views.ThirdPerson.TpCameraLog.Enabled = true;
        // Subscribed before Play so that the first room is reported too. These lines go to the
        // same writer as the JSON, and a reader can tell them by the "level:" prefix.
        launcher.RunCreated += run => run.RoomLoaded += room =>
        {
            // Without a gameplay controller the line shows "-" for the seed and 0x0 for the size
            // instead of failing.
            var c = room.UniqueEntity.hasGameplayController ? room.UniqueEntity.gameplayController.gameplayLevelController : null;
            output.WriteLine($"level: room {run.runData.RoomIndex + 1} \"{run.runData.Room?.id.id}\" seed {(c is null ? "-" : HumanReadableSeed.FromInt(c.Seed))} " +
                $"size {c?.Width ?? 0}x{c?.Height ?? 0} scenario {room.ScenarioId ?? "-"}");
        };
        world.Tasks.Post(async () =>
        {
            try
            {
                var result = await launcher.Play();
                output.WriteLine(ToJson(result));
                // Comes after the result is printed, so a failure in writing it also ends as 1,
                // and before the quit is requested, so the code is set by then.
                exitCode(0);
            }
            catch (Exception e)
            {
                // Everything is caught here so that the quit below is still requested; the message
                // goes to standard error, apart from the JSON output.
                EngineLog.Exception(e);
                Console.Error.WriteLine("The debug run failed: " + e.Message);
                exitCode(1);
            }
            world.Lifecycle.RequestQuit();
        });
    }

    /// <summary>
    /// Reports the first result record alone. Without a result or a record each key is still
    /// written, with null, so readers find a stable set of keys. The default serializer options do
    /// not indent, which keeps the text on the one line StartRun promises.
    /// </summary>
    public static string ToJson(GameplayResult? result)
    {
        var payload = result?.resultRecords?.FirstOrDefault();
        return JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["isWin"] = payload?.isWin,
            ["roomsClearedCount"] = payload?.roomsClearedCount,
            ["abandoned"] = payload?.abandoned,
            ["xpReceived"] = payload?.xpReceived,
            ["playedMission"] = payload?.playedMission.id,
            ["rewardsReceived"] = payload?.rewardsReceived?.ToDictionary(p => p.Key.id ?? "", p => p.Value),
            ["enemiesKilledCount"] = payload?.enemiesKilledCount,
            ["bossesKilledCount"] = payload?.bossesKilledCount,
            ["completedScenarios"] = result?.completedScenarios?.Select(s => s.id.id).ToList(),
        });
    }
}
