namespace Brask.Game.Services.Kits;

/// <summary>Crash reporting of a player without the vendor kit: does nothing.</summary>
public sealed class CrashlyticsWrapper_Mock : ICrashlytics
{
    public void Initialize()
    {
    }

    public void SetKeyValue(string key, string value)
    {
    }

    public void LogException(Exception exception)
    {
    }

    public void Log(string text)
    {
    }
}
