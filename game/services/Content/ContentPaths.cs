namespace Brask.Game.Services.Content;

/// <summary>
/// Outside file names (catalogue file names, the A/B catalogue name, URL segments) join a folder only when they
/// stay inside it: no rooted name, no "..", no backslash, nothing that resolves outside.
/// </summary>
public static class ContentPaths
{
    /// <summary>The folder joined with the name; fails naming the field and the value when the name would leave it.</summary>
    public static string Inside(string folder, string? name, string field, string? source = null)
    {
        var where = source is null ? field : $"{field} of {source}";
        if (string.IsNullOrEmpty(name)) throw new InvalidDataException($"The {where} is empty.");
        if (name.Contains('\\')) throw new InvalidDataException($"The {where} \"{name}\" holds a backslash.");
        if (Path.IsPathRooted(name) || name.StartsWith('/')) throw new InvalidDataException($"The {where} \"{name}\" is rooted.");
        if (name.Split('/').Any(p => p == "..")) throw new InvalidDataException($"The {where} \"{name}\" holds \"..\".");
        if (name.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || name.Contains(':')) throw new InvalidDataException($"The {where} \"{name}\" holds a character a file name may not.");
        if (!LiesWithin(folder, Path.Combine(folder, name), out var isFolder) || isFolder)
            throw new InvalidDataException($"The {where} \"{name}\" resolves outside {folder}.");
        return Path.Combine(folder, name);
    }

    /// <summary>Whether the path, made full, is the folder itself or lies below it.</summary>
    public static bool LiesWithin(string folder, string path, out bool isFolder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder.Length == 0 ? "." : folder));
        var full = Path.GetFullPath(path);
        isFolder = full == root;
        return isFolder || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
