namespace Brask.Reference.Battle;

/// <summary>How the text parameters of a modifier's buff are read. Names are member names, case-sensitive.</summary>
public static class BuffTexts
{
    /// <summary>
    /// Damage sources from a comma-joined list of names. An entry that names no source gives None (which then
    /// stands for every source); an empty or absent text gives an empty array.
    /// </summary>
    public static DamageSourceType[] ParseDamageSources(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Array.Empty<DamageSourceType>();
        var pieces = text.Split(',');
        var sources = new DamageSourceType[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            sources[i] = ReadName(pieces[i], DamageSourceType.None);
        return sources;
    }

    /// <summary>Whether a buff with these sources applies to damage of <paramref name="source"/>: an empty list or None fits every source.</summary>
    public static bool AppliesTo(IReadOnlyList<DamageSourceType>? sources, DamageSourceType source)
    {
        if (sources == null || sources.Count == 0) return true;
        foreach (var s in sources)
            if (s == DamageSourceType.None || s == source) return true;
        return false;
    }

    /// <summary>The target kind of a damage-increase buff: empty, absent or blank gives All; another text is read as a member name, with the platform's parse.</summary>
    public static DamageTargetType ParseDamageTarget(string? text) =>
        string.IsNullOrWhiteSpace(text) ? DamageTargetType.All : Enum.Parse<DamageTargetType>(text);

    /// <summary>Where a buff's grenades or chain start; a text naming no member gives Master.</summary>
    public static SpawnPositionType ParseSpawnPosition(string? text) => ReadName(text, SpawnPositionType.Master);

    private static T ReadName<T>(string? text, T fallback) where T : struct, Enum =>
        Enum.TryParse(text, false, out T value) && Enum.IsDefined(value) ? value : fallback;
}
