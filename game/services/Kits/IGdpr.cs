namespace Brask.Game.Services.Kits;

public interface IGdpr
{
    /// <summary>True when no consent dialog is needed or the player accepted.</summary>
    Task<bool> Check();
}
