namespace Brask.Game.Battle.Hud;

/// <summary>The HUD row of chosen-ability icons.</summary>
public class AbilitiesIcons
{
    public bool Visible
    {
        set => throw new NotImplementedException("AbilitiesIcons.Visible is not built yet.");
    }
}
