/*
 * Turns command-line options into one printed level or, when --runs is given, into figures over
 * many generations. The nested record's parsers turn option text into values; the private Run then
 * loads the tile resources and the named configuration, and writes the size and seed overrides
 * into that configuration object. GenerateOne and Profile both work from the changed object, so
 * the overrides have to be in place before either is called. The exit code is 0 on success and 1
 * when the configuration is missing, a caught error stops the work or a generation runs out of
 * tries.
 */
using System.CommandLine;
using System.Collections;
using System.Globalization;
using Brask.Game.Battle.Level;

namespace Brask.Tools.LevelGen;

/// <summary>Generates one level for a seed and size and prints it as text, with the profiler's lines.</summary>
public sealed class LevelGenTool : ITool
{
    private const int DefaultTries = 100;

    public string Name => "levelgen";

    public string Usage =>
        "[--config NAME] [--seed LETTERS|INT] [--size WxH] [--tries N] [--runs N] [--tiles DIR]: generate a level and print it";

    private static readonly Option<string> ConfigOption =
        ToolCommandLine.Option("--config", "NAME", "The level generator configuration", v => v.Length > 0 ? v : throw new FormatException("--config needs a name."), "Basic");
    /// <summary>
    /// Null means that no seed was given, which keeps 0 usable as a real seed.
    /// </summary>
    private static readonly Option<int?> SeedOption =
        ToolCommandLine.Option<int?>("--seed", "LETTERS|INT", "The seed, as its letters or an integer", v => Options.ParseSeed(v));
    private static readonly Option<(int, int)?> SizeOption =
        ToolCommandLine.Option<(int, int)?>("--size", "WxH", "The room size in tiles", v => Options.ParseSize(v));
    private static readonly Option<int> TriesOption =
        ToolCommandLine.Option("--tries", "N", "Tries per level", v => Options.Positive("--tries", v), DefaultTries);
    /// <summary>
    /// Its presence picks the mode, not its size: --runs 1 still goes to Profile rather than
    /// GenerateOne.
    /// </summary>
    private static readonly Option<int?> RunsOption =
        ToolCommandLine.Option<int?>("--runs", "N", "Profile N generations", v => Options.Positive("--runs", v));
    private static readonly Option<string?> TilesOption =
        ToolCommandLine.Option<string?>("--tiles", "DIR", "Read tile sets from a folder instead of the built-in ones", v => v.Length > 0 ? v : throw new FormatException("--tiles needs a folder."));

    private static System.CommandLine.Command CreateCommand()
    {
        var command = new System.CommandLine.Command("levelgen", "Generate a level and print it as text");
        // An option has to be listed here to be accepted on the command line, and read in Run
        // below to have an effect.
        foreach (var option in new System.CommandLine.Option[] { ConfigOption, SeedOption, SizeOption, TriesOption, RunsOption, TilesOption })
            command.Options.Add(option);
        return command;
    }

    public int Run(string[] args, TextWriter output, TextWriter error) =>
        ToolCommandLine.Run(CreateCommand(), args, output, error, r => Run(new Options(
            r.GetValue(ConfigOption) ?? "Basic", r.GetValue(SeedOption), r.GetValue(SizeOption), r.GetValue(TriesOption), r.GetValue(RunsOption), r.GetValue(TilesOption)), output, error));

    private static int Run(Options options, TextWriter output, TextWriter error)
    {
        try
        {
            var resources = options.TilesDirectory is null
                ? TileSetLoader.LoadEmbedded()
                : TileSetLoader.LoadDirectory(options.TilesDirectory);
            var path = TileSetLoader.ConfPath(options.Config);
            // The type test covers both a path that gives null and one that holds some other kind
            // of resource; both end with the same message.
            if (resources.Load(path) is not LevelGeneratorConfig config)
            {
                error.WriteLine($"There is no level generator configuration \"{path}\".");
                return 1;
            }
            // A deconstructing pattern does not match null, so without --size the configuration
            // keeps its own dimensions.
            if (options.Size is var (width, height))
            {
                config.ManualDimensions = true;
                config.Width = width;
                config.Height = height;
            }
            if (options.Seed is { } seed)
            {
                config.ManualSeed = true;
                // The configuration holds its seed as text, so an integer from the command line is
                // turned into that form first.
                config.Seed = HumanReadableSeed.FromInt(seed);
            }
            return options.Runs is { } runs
                ? Profile(resources, config, runs, options.Tries, output)
                : GenerateOne(resources, config, options.Tries, output, error);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException or IOException)
        {
            // Expected failures, such as a missing tile folder or malformed data, become one line
            // and exit code 1; other exception types pass through to the caller.
            error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int GenerateOne(ILevelResources resources, LevelGeneratorConfig config, int maxTries, TextWriter output, TextWriter error)
    {
        // The seed is printed so the level can be made again: without one, draw it here the way the profiler would.
        if (!config.ManualSeed)
        {
            // Reached only when neither --seed nor the configuration fixed a seed. It must come
            // before the generation, or the printed seed would not be the one used.
            config.ManualSeed = true;
            config.Seed = HumanReadableSeed.FromInt(Guid.NewGuid().GetHashCode());
        }
        // Read back from the configuration rather than from the option, so the printed number also
        // covers a seed that the configuration brought or that was drawn just above.
        var seed = HumanReadableSeed.ToInt(config.Seed ?? string.Empty);

        var variants = TileVariants.Load(resources, config.TilePaths);
        output.WriteLine($"config {config.Name}, seed {config.Seed} ({seed})");
        // The config line is already out by now, so a failed search still shows which seed it
        // failed with. A null grid is the sign that no try succeeded.
        var (tries, _) = LevelGeneratorProfiler.Generate(config, variants, maxTries, output.WriteLine, out var grid);
        if (grid is null)
        {
            error.WriteLine($"No level within {maxTries} tries.");
            return 1;
        }
        output.WriteLine($"size {grid.Width}x{grid.Height}, tries {tries}");
        LevelText.Write(grid, output);
        return 0;
    }

    private static int Profile(ILevelResources resources, LevelGeneratorConfig config, int runs, int tries, TextWriter output)
    {
        // Handed to the profiler to be filled in, so its figures are read after the loop has run
        // the routine to its end.
        var result = new LevelGeneratorProfiler.Result();
        IEnumerator routine = LevelGeneratorProfiler.Start(resources, config, runs, tries, result, output.WriteLine);
        // Nothing else drives the routine here: each MoveNext carries it one step on, and the
        // values it yields are ignored.
        while (routine.MoveNext())
        {
        }
        output.WriteLine($"succeeded {result.IterationsSucceeded}, failed {result.IterationsFailed}");
        // The invariant culture keeps the decimal point the same on every machine. At most two
        // decimals are shown: 12.346 prints as 12.35 and 3 as 3.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tries average {result.TriesAverage:0.##}, max {result.TriesMax}; time average {result.TimeAverage:0.##}ms, max {result.TimeMax}ms"));
        // A single failed run is enough for exit code 1, however many succeeded.
        return result.IterationsFailed == 0 ? 0 : 1;
    }

    private sealed record Options(string Config, int? Seed, (int, int)? Size, int Tries, int? Runs, string? TilesDirectory)
    {
        /// <summary>Letters are the seed's own form; a plain integer is accepted too.</summary>
        internal static int ParseSeed(string value)
        {
            // The integer form is tried first, and the two cannot clash because letters never
            // parse as a number. "-12" gives -12 and "abc" goes to ToInt, while "Abc" and the too
            // large "3000000000" fit neither form and throw.
            if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return number;
            if (value.Length > 0 && value.All(c => c is >= 'a' and <= 'z')) return HumanReadableSeed.ToInt(value);
            throw new FormatException($"A seed is lowercase letters or an integer, not \"{value}\".");
        }

        internal static (int, int) ParseSize(string value)
        {
            // "5x4" gives (5, 4). "5x4x3" splits into three parts and "0x4" has a zero side, so
            // both are refused, as are signs and spaces, which NumberStyles.None does not allow.
            var parts = value.Split('x');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w > 0
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h > 0)
                return (w, h);
            throw new FormatException($"A size is WIDTHxHEIGHT, such as 5x4, not \"{value}\".");
        }

        /// <summary>
        /// Zero, signed numbers and values beyond the int range are all refused; the option's name
        /// is passed in just for the message.
        /// </summary>
        internal static int Positive(string option, string value) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new FormatException($"{option} needs a positive integer, not \"{value}\".");
    }
}
