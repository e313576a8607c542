namespace Portable.Reference.Gameplay;

/// <summary>The kind of a thrown projectile.</summary>
public enum ProjectileType
{
    Frag = 0,
    Napalm = 1,
    Stun = 2,
}
