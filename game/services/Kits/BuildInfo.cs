using System.Reflection;

namespace Brask.Game.Services.Kits;

/// <summary>The build tag the build places in the resource "build_tag", and the application's id and version.</summary>
public sealed class BuildInfo
{
    private static string? _buildTag;

    /// <summary>Where the tag resource is read from; tests replace it.</summary>
    internal static Func<string?> ReadResource = ReadEmbedded;

    /// <summary>The trimmed resource text, or "NOT_TAGGED" without one; an empty tag is read again next time.</summary>
    public static string buildTag
    {
        get
        {
            if (string.IsNullOrEmpty(_buildTag)) _buildTag = ReadResource()?.Trim() ?? "NOT_TAGGED";
            return _buildTag;
        }
    }

    public static string bundleId => "com.brask.game";

    public static string bundleVersion => typeof(BuildInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public static string bundleShortVersionString => bundleVersion;

    internal static void Reset() => _buildTag = null;

    private static string? ReadEmbedded()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("build_tag");
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
