namespace Brask.Game.Battle.Bots;

/// <summary>The room's seeded engine-random source as the bot AI draws from it.</summary>
public static class BotRandom
{
    /// <summary>Uniform integer in [min, max).</summary>
    public static int Range(IMind mind, int min, int max)
    {
        var unique = mind.sc.uniqueEntity;
        return unique.hasServiceLocator && unique.serviceLocator.random is { } random ? random.GetRange(min, max) : min;
    }

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(IMind mind, float min, float max)
    {
        var unique = mind.sc.uniqueEntity;
        return unique.hasServiceLocator && unique.serviceLocator.random is { } random ? random.GetRange(min, max) : min;
    }

    public static float Value(IMind mind) => Range(mind, 0f, 1f);
}
