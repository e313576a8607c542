namespace Brask.Game.Battle.Views;

/// <summary>The first-person camera rig's control.</summary>
public interface ICameraController
{
    void SetScope(bool enabled);
}
