namespace Portable.Reference;

/// <summary>The currency of meta experience, with the animation timings of the fanfares and the chest screen.</summary>
public class MetaExperienceRef : CurrencyRef
{
    public string? lidRegionsComingSoon;
    public string? lidChestLockedHind;
    public int rewardFanfareAnimationStepMS;
    public int levelupFanfareAnimationStepMS;
    public int levelupFanfareAnimationStartDelayMS;
    public int chestAnimationsCycleMS;
    public int chestAnimationsStepMS;
}
