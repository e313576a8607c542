using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Brask.Tools;

/// <summary>How every tool reads its command line: help and errors look the same in each, and a bad option exits 2 naming it.</summary>
public static class ToolCommandLine
{
    public const int UsageError = 2;

    public static int Run(Command command, IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<ParseResult, int> run)
    {
        // Only a root command brings its own --help; a tool's command is one, so it adds the option here.
        if (!command.Options.OfType<HelpOption>().Any()) command.Options.Add(new HelpOption());
        var result = command.Parse(args);
        if (result.Action is HelpAction) return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine($"Run \"{command.Name} --help\" for its usage.");
            return UsageError;
        }
        return run(result);
    }

    /// <summary>An option whose value is read by <paramref name="parse"/>; its <see cref="FormatException"/> becomes the option's error.</summary>
    public static Option<T> Option<T>(string name, string helpName, string description, Func<string, T> parse, T defaultValue = default!)
    {
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                try
                {
                    return parse(r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty);
                }
                catch (FormatException e)
                {
                    r.AddError(e.Message);
                    return defaultValue;
                }
            },
        };
        if (!EqualityComparer<T>.Default.Equals(defaultValue, default!)) option.DefaultValueFactory = _ => defaultValue;
        return option;
    }
}
