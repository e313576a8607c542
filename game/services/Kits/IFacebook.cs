/*
 * Minimal surface for starting the social kit and logging app events; ISocialSdk extends it.
 */
namespace Brask.Game.Services.Kits;

/// <summary>The social-network kit.</summary>
public interface IFacebook
{
    void Init();
    void LogAppEvent(string eventName, float? valueToSum = null, Dictionary<string, object>? parameters = null);
}
