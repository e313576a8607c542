namespace Gameplay.HUD;

/// <summary>The passive screen effect shown while a buff lasts.</summary>
public enum PassiveHUDVFXType
{
    None = 0,
    Protection = 1,
}
