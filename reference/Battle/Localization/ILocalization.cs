namespace Brask.Reference.Battle.Localization;

/// <summary>The texts of the current language by text id, as the description formatting of modifiers needs them.</summary>
public interface ILocalization
{
    /// <summary>The text of <paramref name="id"/>; false when the current language has none.</summary>
    bool TryGetString(string id, out string text);
}
