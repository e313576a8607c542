using System.Globalization;
using Brask.Reference.Battle.Localization;
using Portable.Reference.Modifiers;

namespace Brask.Reference.Battle;

/// <summary>Description texts of abilities and other holders of modifier lists.</summary>
public static class ModifiersHelper
{
    public const string NullLocalizeId = "Null Localize ID";

    /// <summary>Placeholders per modifier: {0} to {9} belong to the first, {10} to {19} to the second, and so on.</summary>
    public const int ArgumentsPerModifier = 10;

    /// <summary>
    /// The localized text of <paramref name="description"/> formatted with ten numbers per modifier, in list
    /// order: triggerParam1, buffParam1, buffParam2, buffParam3, triggerParam2, buffParam4 and four zeros. An
    /// empty key gives "Null Localize ID", a key without a text gives the key; a text that does not format is
    /// logged and returned as it is.
    /// </summary>
    public static string GenerateDescription(string? description, IList<ModifierRef>? modifiers, ILocalization localization)
    {
        var text = Localize(description, localization);
        var arguments = Arguments(modifiers);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, arguments);
        }
        catch (FormatException e)
        {
            ReferenceLog.Error($"Description '{description}' does not format with {arguments.Length} values: {e.Message}");
            return text;
        }
    }

    /// <summary>The format arguments of <paramref name="modifiers"/>: ten boxed floats per modifier.</summary>
    public static object[] Arguments(IList<ModifierRef>? modifiers)
    {
        if (modifiers == null) return Array.Empty<object>();
        var arguments = new object[modifiers.Count * ArgumentsPerModifier];
        for (var i = 0; i < modifiers.Count; i++)
        {
            var m = modifiers[i];
            var at = i * ArgumentsPerModifier;
            arguments[at] = m?.triggerParam1 ?? 0f;
            arguments[at + 1] = m?.buffParam1 ?? 0f;
            arguments[at + 2] = m?.buffParam2 ?? 0f;
            arguments[at + 3] = m?.buffParam3 ?? 0f;
            arguments[at + 4] = m?.triggerParam2 ?? 0f;
            arguments[at + 5] = m?.buffParam4 ?? 0f;
            for (var k = 6; k < ArgumentsPerModifier; k++) arguments[at + k] = 0f;
        }
        return arguments;
    }

    private static string Localize(string? id, ILocalization localization)
    {
        if (string.IsNullOrEmpty(id)) return NullLocalizeId;
        return localization.TryGetString(id, out var text) ? text : id;
    }
}
