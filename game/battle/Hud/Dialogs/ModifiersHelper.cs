using System.Globalization;
using Brask.Game.Services.Localization;
using Platform.Engine;
using Portable.Reference.Modifiers;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>Ability descriptions: the localized text filled with its modifiers' parameters.</summary>
public static class ModifiersHelper
{
    /// <summary>
    /// The description formatted with six parameters of every modifier, in order: trigger parameter 1, buff
    /// parameters 1 to 3, trigger parameter 2, buff parameter 4 ({0}–{5} of the first, {6}–{11} of the second, …);
    /// a text that does not format is logged and shown as it is.
    /// </summary>
    public static string GenerateDescription(string? descriptionId, IReadOnlyList<ModifierRef>? modifiers, ILocalization? localization)
    {
        var text = localization is null
            ? descriptionId ?? ""
            : LocalizationExtensions.GetStringSafe(localization, new LocalizedStringId(descriptionId ?? "", ""));
        if (modifiers is not { Count: > 0 }) return text;
        var args = new List<object>();
        foreach (var m in modifiers)
        {
            args.Add(m.triggerParam1);
            args.Add(m.buffParam1);
            args.Add(m.buffParam2);
            args.Add(m.buffParam3);
            args.Add(m.triggerParam2);
            args.Add(m.buffParam4);
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args.ToArray());
        }
        catch (FormatException e)
        {
            EngineLog.Error($"The description \"{descriptionId}\" does not format with its modifiers' parameters: {e.Message}");
            return text;
        }
    }
}
