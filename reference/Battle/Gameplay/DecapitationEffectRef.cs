using Brask.Reference;
using Brask.Reference.Battle;

namespace Portable.Reference.Gameplay;

/// <summary>The visuals of a decapitation.</summary>
public class DecapitationEffectRef : EntityRef
{
    public string? commonEffectPrefabPath;
    public string? superiorEffectPrefabPath;
    public float superiorEffectProbabilityPercent;

    public override void CacheReference()
    {
        base.CacheReference();
        ResourcePath.Check(this, nameof(commonEffectPrefabPath), commonEffectPrefabPath);
        ResourcePath.Check(this, nameof(superiorEffectPrefabPath), superiorEffectPrefabPath);
    }
}
