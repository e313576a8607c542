namespace Brask.Game.Battle.Hud;

/// <summary>The dialog offering abilities to choose.</summary>
public class SelectAbilityDialog
{
    /// <summary>Empty until the player has chosen.</summary>
    public object? Result => throw new NotImplementedException("SelectAbilityDialog.Result is not built yet.");
}
