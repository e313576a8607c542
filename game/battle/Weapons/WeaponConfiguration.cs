namespace Brask.Game.Battle.Weapons;

/// <summary>The resolved configuration of one weapon.</summary>
public class WeaponConfiguration
{
    public string weaponId = "";
    public int clipSize;
}
