namespace Brask.Game.Battle.Hud;

/// <summary>The on-screen look pad producing the camera's rotation axes.</summary>
public class TouchPad
{
    /// <summary>The pad is being dragged.</summary>
    public bool isDragging => throw new NotImplementedException("TouchPad.isDragging is not built yet.");
}
