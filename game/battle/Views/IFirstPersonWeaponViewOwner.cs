namespace Brask.Game.Battle.Views;

/// <summary>The holder of the first-person weapon view.</summary>
public interface IFirstPersonWeaponViewOwner
{
    void SetPlaybackSpeed(float speed);
}
