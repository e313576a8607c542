namespace Common;

/// <summary>The category of a player weapon.</summary>
public enum WeaponTypes
{
    None = -1,
    Automatic = 0,
    Shotgun = 1,
    Handgun = 2,
}
