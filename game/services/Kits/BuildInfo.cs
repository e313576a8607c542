using System.Reflection;

namespace Brask.Game.Services.Kits;

public static class BuildInfo
{
    private static string? _buildTag;

    /// <summary>The trimmed text of the built-in resource "build_tag", or "NOT_TAGGED" without one.</summary>
    public static string buildTag => _buildTag ??= ReadBuildTag();

    private static string ReadBuildTag()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("build_tag");
        if (stream == null)
            return "NOT_TAGGED";
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Trim();
    }
}
