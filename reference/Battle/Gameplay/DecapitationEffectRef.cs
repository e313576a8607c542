/*
 * Data record that pairs a common and a superior effect prefab path with the superior one's
 * probability in percent.
 */
using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>The visuals of a decapitation.</summary>
public class DecapitationEffectRef : EntityRef
{
    public string? commonEffectPrefabPath;
    public string? superiorEffectPrefabPath;
    public float superiorEffectProbabilityPercent;
}
