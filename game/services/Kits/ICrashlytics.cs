namespace Brask.Game.Services.Kits;

/// <summary>Crash reporting.</summary>
public interface ICrashlytics
{
    void Initialize();

    void SetKeyValue(string key, string value);

    void LogException(Exception exception);

    void Log(string text);

    /// <summary>Names the player in later crash reports.</summary>
    void SetUserIdentifier(string identifier);
}
