namespace Brask.Game.Battle.Views;

/// <summary>The holder of the first-person weapon view.</summary>
public interface IFirstPersonWeaponViewOwner
{
    void SetPlaybackSpeed(float speed);

    /// <summary>Whether the weapon fires this frame (the player's input tells it every frame of a running match).</summary>
    void SetShouldFire(bool shouldFire);
}
