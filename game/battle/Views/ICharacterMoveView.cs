namespace Brask.Game.Battle.Views;

/// <summary>A view that follows the player's movement.</summary>
public interface ICharacterMoveView
{
    void SetMove(float deltaForward, float deltaStrafe, bool sprintAllowed, bool hasDash);
    void SetPose(CharacterPose pose);
}
