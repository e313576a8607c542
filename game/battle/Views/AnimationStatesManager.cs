namespace Brask.Game.Battle.Views;

/// <summary>Groups a character animator's state behaviours by state.</summary>
public class AnimationStatesManager
{
    public bool CheckIfActive(AnimState state) => throw new NotImplementedException("AnimationStatesManager.CheckIfActive is not built yet.");
}
