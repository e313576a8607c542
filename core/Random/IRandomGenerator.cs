namespace Brask.Core.Random;

/// <summary>A random source whose sequence the caller controls, so a seed reproduces a level or a run's drops.</summary>
public interface IRandomGenerator
{
    /// <summary>An int in [0, max).</summary>
    int Next(int max);

    /// <summary>An int in [min, max).</summary>
    int NextInRange(int min, int max);
}
