namespace Brask.Game.Battle.Bots;

/// <summary>Constants of the bot AI.</summary>
public static class AIConsts
{
    /// <summary>How high above the player a flying bot's move sensor sits.</summary>
    public const float FLY_OFFSET_UP = 2f;

    /// <summary>How high above the player a flying bot's attack sensor sits.</summary>
    public const float BODY_OFFSET_UP = 1.1f;

    /// <summary>A bot's aiming laser.</summary>
    public enum LaserMode
    {
        None = 0,
        Sniper = 1,
        Rocket = 2,
    }
}
