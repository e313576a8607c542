namespace Brask.Game.Battle.Bots;

/// <summary>A walking bot's navigation beside its agent: area mask and a switchable obstacle zone.</summary>
public class PveBotNavigation
{
    public int areaMask;
    public float defaultObstacleRadius;
    
    public void SetObstacleZone(bool enabled, float radius) => throw new NotImplementedException("PveBotNavigation.SetObstacleZone is not built yet.");
}
