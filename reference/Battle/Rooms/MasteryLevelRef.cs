using Brask.Reference;

namespace Portable.Reference;

/// <summary>One level of the run's mastery.</summary>
public class MasteryLevelRef : EntityRef
{
    public int orderN;

    /// <summary>Total mastery points at which this level is reached.</summary>
    public long requiredPoints;

    public float playerDamageCoef;
}
