using System.Globalization;
using Brask.Game.Services.Localization;
using Platform.Engine;
using Portable.Reference.Modifiers;

namespace Common;

/// <summary>Descriptions of abilities, equipment perks, talents and banners: a localized text filled with its modifiers' numbers.</summary>
public static class ModifiersHelper
{
    /// <summary>Placeholders per modifier: {0} to {9} belong to the first, {10} to {19} to the second, and so on.</summary>
    public const int FormattingParamsPerModifier = 10;

    /// <summary>
    /// The localized text of <paramref name="description"/> formatted with its modifiers' numbers; a text that does
    /// not format (a placeholder beyond them, a malformed text) is logged and returned as it is.
    /// </summary>
    public static string GenerateDescription(string description, IReadOnlyList<ModifierRef> modifiers, ILocalization localization)
    {
        var text = localization.GetStringSafe(new LocalizedStringId(description, ""));
        var values = GetModifiersFormattingParams(modifiers);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, values);
        }
        catch (FormatException e)
        {
            EngineLog.Error($"The description \"{description}\" does not format with {values.Length} values: {e.Message}");
            return text;
        }
    }

    /// <summary>Ten values per modifier, in list order.</summary>
    public static object[] GetModifiersFormattingParams(IReadOnlyList<ModifierRef> modifiers)
    {
        var values = new object[modifiers.Count * FormattingParamsPerModifier];
        for (var i = 0; i < modifiers.Count; i++)
        {
            var own = GetModifierFormattingParams(modifiers[i]);
            Array.Copy(own, 0, values, i * FormattingParamsPerModifier, FormattingParamsPerModifier);
        }
        return values;
    }

    /// <summary>triggerParam1, buffParam1, buffParam2, buffParam3, triggerParam2, buffParam4, then four zeros.</summary>
    public static object[] GetModifierFormattingParams(ModifierRef m) => new object[]
    {
        m.triggerParam1, m.buffParam1, m.buffParam2, m.buffParam3, m.triggerParam2, m.buffParam4,
        0f, 0f, 0f, 0f,
    };
}
