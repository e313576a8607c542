namespace Brask.Game.Battle.Weapons;

/// <summary>The kind of a reload; Continue is an interrupted reload going on.</summary>
public enum ReloadWeaponType
{
    None = 0,
    Reload = 1,
    ReloadFromPistol = 2,
    Continue = 3,
}
