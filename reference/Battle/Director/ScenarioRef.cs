using Brask.Reference;

namespace Portable.Reference.Gameplay.Director;

/// <summary>One encounter of a room: its waves in order.</summary>
public class ScenarioRef : EntityRef
{
    public List<WaveRef>? waves;
    public float power;
    public int areaMin;
    public int areaMax;
}
