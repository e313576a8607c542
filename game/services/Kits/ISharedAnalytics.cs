namespace Brask.Game.Services.Kits;

/// <summary>The publisher tracker sink's own face: registration date, player id and the application-loaded event.</summary>
public interface ISharedAnalytics
{
    void SetRegDate(DateTime date);
    void SetPlayerId(string playerId);
    void OnApplicationLoad(string quolmEnv);

    /// <summary>Sends the event "exception" with no parameters of its own.</summary>
    void LogException(Exception exception);
}
