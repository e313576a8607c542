namespace Brask.Game.Battle.Views;

/// <summary>Authored groups of animator states that code asks about.</summary>
public enum AnimState
{
    LeftHand = 0,
    LeftHandIdle = 1,
    Pistol = 2,
    PistolIdle = 3,
    ThrowingGrenade = 4,
    Melee = 5,
    PistolHidden = 6,
    Draw = 7,
    UseConsumable = 8,
    Reload = 9,
    PlantBomb = 10,
    Revive = 11,
    Emerge = 12,
}
