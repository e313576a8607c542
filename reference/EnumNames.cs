namespace Brask.Reference;

/// <summary>Enumeration values read from record texts.</summary>
public static class EnumNames
{
    /// <summary>
    /// The member of exactly that name (case-sensitive): a number, a comma list or surrounding blanks name none,
    /// though the platform's parse would take them.
    /// </summary>
    public static bool TryParseExact<T>(string? text, out T value) where T : struct, Enum
    {
        if (text is not null && Enum.IsDefined(typeof(T), text))
        {
            value = Enum.Parse<T>(text);
            return true;
        }
        value = default;
        return false;
    }
}
