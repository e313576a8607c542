/*
 * Plain data with no logic or defaults of its own: mostly nullable names of assets, which
 * WeaponRef reaches through its assetsRef link beside the weapon's stats and features.
 */
using Brask.Reference;

namespace Portable.Reference.Weapons;

/// <summary>A weapon's views, effects and sounds.</summary>
public class WeaponAssetsRef : EntityRef
{
    /// <summary>First-person weapon, loaded as "Weapons/{0}".</summary>
    public string? mainPartFP;

    public string? muzzleFX;
    public string? muzzleFPFX;
    public string? tracerFX;
    public string? tracerFPFX;
    public string? tracerFPSecondaryFX;

    /// <summary>Percent (spelled so).</summary>
    public float tracerOccurrenceProbality;

    public string? shellcaseFX;
    public string? visual3rdPrefabId;
    public string? visual3rdPrefabId_PimaryOverride;
    public string? visual1stPrefabId_PimaryOverride;
    public string? visualUiPrefabId;
    public string? picatinnyStyleId;
    public string? cameraRootsPrefabId;
    public string? iconHUD;
    public string? iconLog;
    public string? reticlePrefabId;
    public string? scopeReticlePrefabId;
    public string? soundFireFPFX;
    public bool soundFireFPFXIsLooped;
    public string? soundFireFX;
    public string? soundFireFX_low;
    public string? soundSilencerFPFX;
    public string? soundSilencerFX;
    /// <summary>
    /// The map itself may be null, and the indexer throws on a key it does not hold, so test both
    /// before use.
    /// </summary>
    public Dictionary<int, string>? soundReloadFPFX;
    public Dictionary<int, string>? soundReloadFX;
    /// <summary>
    /// Unlike the nullable names, an int cannot show that it was left out: unset reads as 0, the
    /// same as a stored 0.
    /// </summary>
    public int gripId;
    public string? pickupPrefabId;
}
