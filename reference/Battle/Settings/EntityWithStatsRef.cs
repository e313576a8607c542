using Brask.Reference;

namespace Portable.Reference;

/// <summary>Stat display settings; nothing but its hook reads it.</summary>
public class EntityWithStatsRef : EntityRef
{
    public UpgradeParameterVisualRef[]? stats;
    public string[]? statsMin;
    public string[]? statsMax;

    /// <summary>Never null after loading.</summary>
    public string[]? statsTag;

    public override void CacheReference()
    {
        base.CacheReference();
        statsTag ??= Array.Empty<string>();
    }
}
