namespace Brask.Game.Battle.Views;

/// <summary>The visual and sound effect of a damage zone.</summary>
public class DamageZoneFX
{
    public void StopSfx() => throw new NotImplementedException("DamageZoneFX.StopSfx is not built yet.");
    public void StartSfx() => throw new NotImplementedException("DamageZoneFX.StartSfx is not built yet.");
}
