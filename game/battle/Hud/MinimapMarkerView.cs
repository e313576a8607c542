namespace Brask.Game.Battle.Hud;

/// <summary>One marker on the minimap, taken from the minimap's pool.</summary>
public class MinimapMarkerView
{
    public bool isActive => throw new NotImplementedException("MinimapMarkerView.isActive is not built yet.");

    public void Activate() => throw new NotImplementedException("MinimapMarkerView.Activate is not built yet.");

    public void Deactivate() => throw new NotImplementedException("MinimapMarkerView.Deactivate is not built yet.");
}
