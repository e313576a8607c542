using System.Globalization;

namespace Brask.Core.Files;

/// <summary>
/// The name a damaged file is kept under when it is set aside: its own name, ".corrupt-" and the moment in UTC,
/// with "-2", "-3" … when that name is taken. Each aside has a name of its own, so a second damaged copy never
/// replaces the first. The save and the preferences both keep theirs this way.
/// </summary>
public static class AsideName
{
    public const string Suffix = ".corrupt-";

    /// <param name="name">The file's name or path; the aside sits beside it.</param>
    /// <param name="utcNow">When it is set aside.</param>
    /// <param name="taken">Whether a name (or path) is already used.</param>
    public static string For(string name, DateTime utcNow, Func<string, bool> taken)
    {
        var stamped = name + Suffix + utcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = stamped;
        for (var n = 2; taken(aside); n++) aside = stamped + "-" + n;
        return aside;
    }
}
