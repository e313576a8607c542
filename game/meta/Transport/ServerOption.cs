using System.CommandLine;
using System.CommandLine.Parsing;

namespace Brask.Game.Meta.Transport;

/// <summary>A development build's "--server URL": play against that game server instead of the on-device one.</summary>
public static class ServerOption
{
    public static readonly Option<string?> Option = new("--server")
    {
        Description = "Development builds: play against the game server at URL (such as http://127.0.0.1:5099) instead of the on-device server",
        HelpName = "URL",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = Parse,
    };

    /// <summary>The address the command line asked for, or none.</summary>
    public static string? Current { get; private set; }

    private static string? Parse(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return uri.AbsoluteUri;
        result.AddError($"--server needs an http:// or https:// address, not '{text}'.");
        return null;
    }

    /// <summary>Keeps the address for the root (null); in a release build the option gives exit code 2.</summary>
    public static int? Open(ParseResult? result, bool isDevelopmentBuild)
    {
        if (result?.GetValue(Option) is not { } url) return null;
        if (!isDevelopmentBuild)
        {
            Console.Error.WriteLine("--server is only in development builds.");
            return 2;
        }
        Current = url;
        return null;
    }
}
