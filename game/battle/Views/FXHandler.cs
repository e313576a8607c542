namespace Brask.Game.Battle.Views;

/// <summary>A pooled visual effect instance.</summary>
public class FXHandler
{
    /// <summary>While true the effect deactivates itself when its countdown runs out.</summary>
    public bool activityControl;
    
    public void Play() => throw new NotImplementedException("FXHandler.Play is not built yet.");
    
    public void Stop() => throw new NotImplementedException("FXHandler.Stop is not built yet.");
}
