namespace Brask.Game.Services.Kits;

public interface ISharedAnalytics
{
    /// <summary>Sends the event "exception" with no parameters.</summary>
    void LogException(Exception exception);
}
