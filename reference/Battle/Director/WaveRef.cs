using Brask.Reference;

namespace Portable.Reference.Gameplay.Director;

/// <summary>One wave of a scenario.</summary>
public class WaveRef : EntityRef
{
    /// <summary>Seconds.</summary>
    public float timeAfterPrevWaveStart;

    /// <summary>Percent.</summary>
    public float deadEnemiesPercentage;

    public List<SpawnRef>? spawns;
}
