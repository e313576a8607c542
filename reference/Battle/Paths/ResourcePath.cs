using Brask.Reference;

namespace Brask.Reference.Battle;

/// <summary>
/// Keeps resource paths read from design records (templates, scenes, level data, materials, settings assets)
/// inside the resource root. The game joins these texts to folder prefixes and loads what they name, so a
/// rooted path or a ".." step would let one record reach files outside the content.
/// </summary>
public static class ResourcePath
{
    /// <summary>Whether the text stays inside the resource root; null and empty (no resource) count as inside.</summary>
    public static bool IsConfined(string? path)
    {
        if (string.IsNullOrEmpty(path)) return true;
        if (path[0] is '/' or '\\' || path.Contains(':') || path.Contains('\0') || Path.IsPathRooted(path)) return false;
        foreach (var step in path.Split('/', '\\'))
            if (step == "..") return false;
        return true;
    }

    /// <summary>
    /// Sees every path a post-load hook checks, with its record and field; the content builder sets it while it
    /// runs the hooks, to check each path against the game's resources. Null in the game.
    /// </summary>
    [ThreadStatic]
    public static Action<EntityRef, string, string?>? observer;

    /// <summary>Refuses a record's path that leaves the resource root, naming the record, the field and the text.</summary>
    public static void Check(EntityRef record, string field, string? path)
    {
        observer?.Invoke(record, field, path);
        if (!IsConfined(path))
            throw new InvalidDataException(
                $"Record '{record.id.id}' ({record.GetType().Name}.{field}) holds the resource path \"{path}\", which leaves the resource root; rooted paths and \"..\" are refused");
    }
}
