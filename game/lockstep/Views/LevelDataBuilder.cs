using Brask.Simulation;
using Platform.Engine;

namespace Brask.Game.Lockstep.Views;

/// <summary>The scene node a level's content lies under. Level data holds nothing yet, so what it builds is empty.</summary>
public sealed class LevelDataBuilder : Behaviour
{
    public Transform? level;

    public LevelData BuildLevelData() => new();

    public void UpdateIndices()
    {
    }
}
