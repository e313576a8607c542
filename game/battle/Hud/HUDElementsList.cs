namespace Brask.Game.Battle.Hud;

/// <summary>HUD objects hidden together and restored together.</summary>
public class HUDElementsList
{
    /// <summary>Hides every element, remembering each one's state.</summary>
    public void Hide() => throw new NotImplementedException("HUDElementsList.Hide is not built yet.");

    /// <summary>Restores the state each element had before <see cref="Hide"/>.</summary>
    public void Show() => throw new NotImplementedException("HUDElementsList.Show is not built yet.");
}
