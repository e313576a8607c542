namespace Brask.Game.Battle.Loop;

/// <summary>A character's base values: health, armor, speed and energy.</summary>
public class CharacterConfiguration : ICharacterConfiguration
{
    public float Health { get; set; }
    public float MaxHealth { get; set; }
    public float armor { get; set; }
    public float movementSpeed { get; set; }
    public int energy { get; set; }
    public float energyRestorePerSec { get; set; }

    public void Init(float health, float maxHealth)
    {
        Health = health;
        MaxHealth = maxHealth;
        SetDefaults();
    }

    protected void SetDefaults()
    {
        armor = 50f;
        movementSpeed = 1f;
        energy = 100;
        energyRestorePerSec = 1f;
    }
}

/// <summary>The player's base values, with the run's carried health.</summary>
public sealed class PlayerConfiguration : CharacterConfiguration
{
    public PlayerConfiguration(float health, float maxHealth)
    {
        Health = health;
        MaxHealth = maxHealth;
        SetDefaults();
    }
}

/// <summary>The gear attached to the first-person hands.</summary>
public sealed class GearConfiguration
{
    public string firstPersonPath = "GearsAssets/hands/SarneshMaleHands/SarneshMaleHands_fp";
    public string thirdPersonPath = "";
}

/// <summary>A body skin's templates in first and third person.</summary>
public sealed class BodySkinConfiguration
{
    public List<string> firstPersonAssetPaths = new();
    public List<string> thirdPersonAssetPaths = new();
}
