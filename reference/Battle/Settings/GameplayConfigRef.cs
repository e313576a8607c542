/*
 * Carries gameplay settings as plain public fields, some of them links to unit and effect records.
 * The only logic is the CacheReference override, which runs the base step and then swaps a missing
 * colour list for an empty one. The other nullable fields keep whatever they hold, null included.
 */
using Brask.Reference;
using Portable.Reference.Gameplay;

namespace Portable.Reference;

/// <summary>Settings that the matchmaking rules, the meta registrations and the simulation read.</summary>
public class GameplayConfigRef : EntityRef
{
    public int startCoins;
    public float buildingMergeUp;
    public float dragThreshold;
    public string? ratingIcon;
    public string? slotPrefabPath;
    public List<int>? timerThresholdsPct;

    /// <summary>Never null after loading.</summary>
    public List<string>? timerColorVersions;

    public float tapToContinueDelay;
    public UnitRef? playerUnitRef;
    public UnitRef? slotUnitRef;
    public int firstRegionStartDay;
    public string? destroyHarmfulEffectTag;
    public string? levelDataFilePath;
    public string? lidCantPayPriceForRestart;
    public string? lidCantRestartMission;
    public string? lidCantLeaveMission;
    public float minDelayBeforeExitGameplay;
    public string? completionParams;
    public EffectRef? autoCompletionFirstItemVfx;
    public int enchantmentChargesCount;
    public float conditionDialogDuration;
    public float conditionDialogItemAnimationDelay;

    public override void CacheReference()
    {
        base.CacheReference();
        // Only null is replaced: a list already present keeps its entries, and a second call
        // changes nothing. timerThresholdsPct gets no such default.
        timerColorVersions ??= new List<string>();
    }
}
