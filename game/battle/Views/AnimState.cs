namespace Brask.Game.Battle.Views;

/// <summary>Animator states reported by state behaviours.</summary>
public enum AnimState
{
    Emerge = 12,
}
