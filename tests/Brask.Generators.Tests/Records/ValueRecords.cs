using Brask.Reference;

namespace Brask.Generators.Tests.Records;

/// <summary>One field of every value kind, a settable property, and members that must not be stored.</summary>
public class SystemConfigRef : EntityRef
{
    public int Count;
    public short small;
    public long big;
    public byte tiny;
    public bool flag;
    public float ratio;
    public double precise;
    public DateTime when;
    public TimeSpan duration;
    public string? name;
    public EntityRefId other;
    public WeaponTypes weaponType;
    public UnitBehaviourFlags behaviour;

    /// <summary>Stored straight into the property.</summary>
    public string? Label { get; set; }

    public string? ReadOnlyView => name;
    public string? PrivateSet { get; private set; }
    private int _hidden;
    public static int Shared;

    public int Hidden => _hidden;

    public void SetHidden(int value) => _hidden = value;
}

/// <summary>Every collection family over elements of the kinds records use.</summary>
public class AbilityRef : EntityRef
{
    public List<AbilityTagRef>? tags;
    public IList<string>? names;
    public List<string>? concreteNames;
    public int[]? levels;
    public List<WeaponTypes>? weaponTypeWhiteList;
    public Dictionary<WeaponStats, double>? stats;
    public IDictionary<EntityRefId, long>? prices;
    public Dictionary<EntityRefId, long>? concretePrices;
    public Dictionary<EntityRef, int>? weights;
    public Dictionary<int, string>? labels;
    public KeyValuePair<int, string> pair;
}
