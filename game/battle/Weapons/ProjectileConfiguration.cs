using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Weapons;

/// <summary>The configuration of one thrown projectile: its record.</summary>
public class ProjectileConfiguration
{
    public ProjectilePropertiesRef? projectileRef;
}
