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
            error.WriteLine("usage: levelgen " + Usage);
            return 2;
        }

        try
        {
            var resources = options.TilesDirectory is null
                ? TileSetLoader.LoadEmbedded()
                : TileSetLoader.LoadDirectory(options.TilesDirectory);
            var path = TileSetLoader.ConfPath(options.Config);
            if (resources.Load(path) is not LevelGeneratorConfig config)
            {
                error.WriteLine($"There is no level generator configuration \"{path}\".");
                return 1;
            }
            if (options.Size is var (width, height))
            {
                config.ManualDimensions = true;
                config.Width = width;
                config.Height = height;
            }
            if (options.Seed is { } seed)
            {
                config.ManualSeed = true;
                config.Seed = HumanReadableSeed.FromInt(seed);
            }
            return options.Runs is { } runs
                ? Profile(resources, config, runs, options.Tries, output)
                : GenerateOne(resources, config, options.Tries, output, error);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException or IOException)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int GenerateOne(ILevelResources resources, LevelGeneratorConfig config, int maxTries, TextWriter output, TextWriter error)
    {
        // The seed is printed so the level can be made again: without one, draw it here the way the profiler would.
        if (!config.ManualSeed)
        {
            config.ManualSeed = true;
            config.Seed = HumanReadableSeed.FromInt(Guid.NewGuid().GetHashCode());
        }
        var seed = HumanReadableSeed.ToInt(config.Seed ?? string.Empty);

        var variants = TileVariants.Load(resources, config.TilePaths);
        output.WriteLine($"config {config.Name}, seed {config.Seed} ({seed})");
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
        var result = new LevelGeneratorProfiler.Result();
        IEnumerator routine = LevelGeneratorProfiler.Start(resources, config, runs, tries, result, output.WriteLine);
        while (routine.MoveNext())
        {
        }
        output.WriteLine($"succeeded {result.IterationsSucceeded}, failed {result.IterationsFailed}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tries average {result.TriesAverage:0.##}, max {result.TriesMax}; time average {result.TimeAverage:0.##}ms, max {result.TimeMax}ms"));
        return result.IterationsFailed == 0 ? 0 : 1;
    }

    private sealed record Options(string Config, int? Seed, (int, int)? Size, int Tries, int? Runs, string? TilesDirectory)
    {
        public static Options Parse(string[] args)
        {
            string config = "Basic";
            int? seed = null;
            (int, int)? size = null;
            var tries = DefaultTries;
            int? runs = null;
            string? tiles = null;
            for (var i = 0; i < args.Length; i++)
            {
                var value = i + 1 < args.Length ? args[i + 1] : throw new FormatException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--config": config = value; break;
                    case "--seed": seed = ParseSeed(value); break;
                    case "--size": size = ParseSize(value); break;
                    case "--tries": tries = Positive(args[i], value); break;
                    case "--runs": runs = Positive(args[i], value); break;
                    case "--tiles": tiles = value; break;
                    default: throw new FormatException($"Unknown option {args[i]}.");
                }
                i++;
            }
            return new Options(config, seed, size, tries, runs, tiles);
        }

        /// <summary>Letters are the seed's own form; a plain integer is accepted too.</summary>
        private static int ParseSeed(string value)
        {
            if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return number;
            if (value.Length > 0 && value.All(c => c is >= 'a' and <= 'z')) return HumanReadableSeed.ToInt(value);
            throw new FormatException($"A seed is lowercase letters or an integer, not \"{value}\".");
        }

        private static (int, int) ParseSize(string value)
        {
            var parts = value.Split('x');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w > 0
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h > 0)
                return (w, h);
            throw new FormatException($"A size is WIDTHxHEIGHT, such as 5x4, not \"{value}\".");
        }

        private static int Positive(string option, string value) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new FormatException($"{option} needs a positive integer, not \"{value}\".");
    }
}
