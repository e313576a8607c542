using Brask.Reference;

namespace Portable.Reference;

/// <summary>Loaded and stored only.</summary>
public class MatchmakingTipsRef : EntityRef
{
    public string? locName;
    public int weight;
}
