namespace Brask.Game.App.Errors;

public static class WebLink
{
    /// <summary>
    /// Whether a link from downloaded data may be handed to the system's URL opener: only absolute
    /// http and https addresses, never a file, a script or another program's scheme.
    /// </summary>
    public static bool IsWeb(string? link)
        => !string.IsNullOrWhiteSpace(link)
           && Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
