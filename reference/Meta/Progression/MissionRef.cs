using Brask.Reference;

namespace Portable.Reference;

/// <summary>A mission: the scenes a battle of it loads.</summary>
public class MissionRef : EntityRef
{
    public int order;
    public string? sceneName;
    public string? ldSceneName;
    public Dictionary<EntityRefId, long>? rewards;
    public EffectRef? globalEffectRef;

    public override void CacheReference()
    {
        base.CacheReference();
        rewards ??= new Dictionary<EntityRefId, long>();
    }
}
