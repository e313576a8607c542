namespace Brask.Game.Services.Localization;

/// <summary>Texts by localized-string id.</summary>
public interface ILocalization
{
}
