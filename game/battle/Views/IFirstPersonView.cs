namespace Brask.Game.Battle.Views;

/// <summary>The player's first-person hands-and-weapon view.</summary>
public interface IFirstPersonView
{
    bool isThrowing { get; }
    bool isThirdHandShown { get; }
    void ContinueThrow();
}
