namespace Brask.Game.App;

/// <summary>Names the platform ("linux" on the desktop) and the locale, for the server, analytics and content folders.</summary>
public interface IPlatformInfo
{
    string GetLocale();

    string GetPlatform();
}
