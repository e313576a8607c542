namespace Brask.Game.Services.Localization;

public static class LocalizationExtensions
{
    public const string NullLocalizeId = "Null Localize ID";

    /// <summary>The text; for a missing text the id itself, for an empty id "Null Localize ID". Never fails.</summary>
    public static string GetStringSafe(this ILocalization localization, LocalizedStringId? id) =>
        localization.GetStringSafe(id, string.IsNullOrEmpty(id?.id) ? NullLocalizeId : id.id);

    /// <summary>The text, else <paramref name="defaultValue"/>.</summary>
    public static string GetStringSafe(this ILocalization localization, LocalizedStringId? id, string defaultValue)
    {
        if (id is null || string.IsNullOrEmpty(id.id)) return defaultValue;
        return localization.TryGetString(id, out var text) ? text : defaultValue;
    }
}
