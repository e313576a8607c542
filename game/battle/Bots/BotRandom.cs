namespace Brask.Game.Battle.Bots;

/// <summary>The room's seeded engine-random source as the bot AI draws from it.</summary>
public static class BotRandom
{
    /// <summary>Uniform integer in [min, max).</summary>
    public static int Range(IMind mind, int min, int max)
    {
        return mind.sc.uniqueEntity.serviceLocator.random.GetRange(min, max);
    }

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(IMind mind, float min, float max)
    {
        return mind.sc.uniqueEntity.serviceLocator.random.GetRange(min, max);
    }

    public static float Value(IMind mind) => Range(mind, 0f, 1f);
}
