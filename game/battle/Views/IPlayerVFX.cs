namespace Brask.Game.Battle.Views;

/// <summary>The player's visual effects.</summary>
public interface IPlayerVFX
{
    /// <summary>Shows the material at the path, or none.</summary>
    void SetMaterial(string? materialPath);
}
