using Brask.Reference;

namespace Portable.Reference;

/// <summary>What opening a chest drops: fixed rewards plus up to two random currency parts.</summary>
public class ChestDropRef : EntityRef
{
    public CurrencyRef? currency1;
    public float currencyChance1;
    public int currencyMin1;
    public int currencyMax1;
    public CurrencyRef? currency2;
    public float currencyChance2;
    public int currencyMin2;
    public int currencyMax2;
    public IDictionary<EntityRefId, long>? fixedReward;

    public override void CacheReference()
    {
        base.CacheReference();
        fixedReward ??= new Dictionary<EntityRefId, long>();
    }
}
