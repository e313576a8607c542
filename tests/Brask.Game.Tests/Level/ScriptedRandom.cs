using Brask.Core.Random;
using Brask.Game.Battle.Level;

namespace Brask.Game.Tests.Level;

/// <summary>Answers draws from a script (0 once it runs out) and records the bound of every draw.</summary>
internal sealed class ScriptedRandom(params int[] script) : IRandomGenerator
{
    private readonly Queue<int> _script = new(script);

    public List<int> Bounds { get; } = new();

    public int Next(int max)
    {
        Bounds.Add(max);
        return _script.Count > 0 ? _script.Dequeue() : 0;
    }

    public int NextInRange(int min, int max) => min + Next(max - min);
}
