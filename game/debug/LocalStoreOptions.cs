using System.CommandLine;
using System.Globalization;
using Brask.Game.Meta.Model;

namespace Brask.Game.Debug;

/// <summary>
/// A development build's say over the desktop's store: "--store-outcomes" scripts how the next purchases end
/// (success, failure, cancel, never), "--store-delay" how long each stays in flight.
/// </summary>
public static class LocalStoreOptions
{
    /// <summary>What the command line asked of the store; the meta scope's store reads it at each start.</summary>
    public sealed record Settings(LocalStoreScript? script, TimeSpan? completionDelay);

    /// <summary>The longest delay accepted: the pending flow times out well before.</summary>
    public const int MaxDelayMils = 600_000;

    public static readonly Option<string?> OutcomesOption = new("--store-outcomes")
    {
        Description = "Development builds: how the local store's next purchases end, in order (" + string.Join(", ", LocalStoreScript.KnownNames) +
            "; never leaves the purchase in flight until the pending dialog times out); later purchases succeed",
        HelpName = "OUTCOME,...",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (string.IsNullOrWhiteSpace(text))
            {
                r.AddError("--store-outcomes needs a list of outcomes.");
                return null;
            }
            try
            {
                LocalStoreScript.Parse(text);
            }
            catch (FormatException e)
            {
                r.AddError("--store-outcomes: " + e.Message);
                return null;
            }
            return text;
        },
    };

    public static readonly Option<int?> DelayOption = new("--store-delay")
    {
        Description = "Development builds: how long a purchase of the local store stays in flight, in milliseconds (0 ends it at once)",
        HelpName = "MS",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms <= MaxDelayMils) return ms;
            r.AddError($"--store-delay needs a whole number of milliseconds from 0 to {MaxDelayMils}, not '{text}'.");
            return null;
        },
    };

    public static IEnumerable<Option> Options => new Option[] { OutcomesOption, DelayOption };

    /// <summary>The settings of the command line, or none when neither option was given.</summary>
    public static Settings? Current { get; private set; }

    /// <summary>The settings of a parse; none when neither option was given.</summary>
    public static Settings? FromResult(ParseResult result)
    {
        var outcomes = result.GetValue(OutcomesOption);
        var delay = result.GetValue(DelayOption);
        if (outcomes is null && delay is null) return null;
        return new Settings(outcomes is null ? null : LocalStoreScript.Parse(outcomes), delay is null ? null : TimeSpan.FromMilliseconds(delay.Value));
    }

    /// <summary>
    /// The host's hook: keeps the store's settings for the meta scope (null); in a release build either option gives
    /// exit code 2 with a message.
    /// </summary>
    public static int? Open(ParseResult? result, bool isDevelopmentBuild)
    {
        if (result is null || FromResult(result) is not { } settings) return null;
        if (!isDevelopmentBuild)
        {
            Console.Error.WriteLine("--store-outcomes and --store-delay are only in development builds.");
            return 2;
        }
        Current = settings;
        return null;
    }
}
