namespace Gameplay.HUD;

/// <summary>The full-screen HUD effect played when a heal arrives.</summary>
public enum HUDVFXType
{
    None = 0,
    Vampire = 1,
    Revive = 2,
    Heal = 3,
}
