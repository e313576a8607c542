using Brask.Simulation.Effects;

namespace Brask.Simulation;

/// <summary>
/// A fixed seed per class of effect state, effect record, unit record and event; every id of the world mixes one in.
/// The classes are listed here rather than found by reflection, so the seeds do not depend on which assemblies a
/// process has loaded. They are sorted by ordinal full name: a culture-aware order, even the invariant one, follows
/// the collation library of the machine (and is ordinal under invariant globalization), and two peers whose orders
/// differ would desync. For these names both orders agree.
/// </summary>
public static class TypesCache
{
    private const long SeedMask = 3539;

    private static readonly object Lock = new();
    private static volatile Dictionary<Type, long>? _seeds;

    /// <summary>The bases themselves and every class of theirs that a world can hold.</summary>
    internal static readonly Type[] Types =
    [
        // effect states
        typeof(IEffectState), typeof(IEffectOnPlayer), typeof(BaseEffectState), typeof(EffectState<>), typeof(BasePlayerEffectState<>), typeof(QueryEffectState<>),
        typeof(AddCoinsEffect), typeof(ChanceEffect), typeof(ChanceEffectAtPoint), typeof(ChanceEffectOnTarget), typeof(ConditionalEffect),
        typeof(DispelEffect), typeof(DummyEffect), typeof(DummyPlayerEffect), typeof(FilterEffect), typeof(ImmunityEffect),
        typeof(InstantDeathEffect), typeof(ModifierEffect), typeof(PersistentAtPointEffect), typeof(PersistentOnTargetEffect),
        typeof(SearchEffect), typeof(SearchEffectAtPoint), typeof(SearchEffectOnTarget), typeof(AuraEffect), typeof(AuraEffectAtPoint),
        typeof(AuraEffectOnTarget), typeof(SetEffectAtPoint), typeof(SetEffectOnTarget), typeof(TriggerEffect), typeof(TriggerAtPointEffect),
        typeof(TriggerOnTargetEffect),
        // effect records
        typeof(EffectRef), typeof(AddCoinsEffectRef), typeof(ChanceEffectRef), typeof(ConditionalEffectRef), typeof(DispelEffectRef),
        typeof(DummyEffectRef), typeof(FilterEffectRef), typeof(ImmunityEffectRef), typeof(InstantDeathEffectRef), typeof(ModifierEffectRef),
        typeof(ModifyEffectStatEffectRef), typeof(ModifyEffectTimeScaleEffectRef), typeof(ModifyUnitBehaviourEffectRef),
        typeof(ModifyUnitStatEffectRef), typeof(PeriodicEffectRef), typeof(QueryEffectRef), typeof(SearchEffectBaseRef),
        typeof(SearchPriorityRef), typeof(SetEffectRef), typeof(TriggerEffectRef),
        // unit records
        typeof(UnitRef),
        // events
        typeof(Event), typeof(UnitDeathEvent), typeof(EffectResolvedOnTargetEvent),
    ];

    public static void EnsureCacheIsInitialized() => _ = Seeds;

    public static long GetSeed(IEffectState effect) => GetSeed(effect.GetType());
    public static long GetSeed(EffectRef record) => GetSeed(record.GetType());
    public static long GetSeed(UnitRef record) => GetSeed(record.GetType());
    public static long GetSeed(Event e) => GetSeed(e.GetType());

    public static long GetSeed(Type type) => Seeds[type];

    /// <summary>The class with that seed, or none.</summary>
    public static Type? TypeOf(long seed)
    {
        foreach (var (type, s) in Seeds)
            if (s == seed) return type;
        return null;
    }

    /// <summary>"full name seed" per line in seed order: what a test compares across cultures.</summary>
    public static string Dump() =>
        string.Join("\n", Seeds.OrderBy(p => p.Value ^ SeedMask).Select(p => $"{p.Key.FullName} {p.Value}"));

    private static Dictionary<Type, long> Seeds
    {
        get
        {
            if (_seeds is { } built) return built;
            lock (Lock)
            {
                if (_seeds is null)
                {
                    var sorted = Types.OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();
                    var seeds = new Dictionary<Type, long>(sorted.Length);
                    for (var k = 0; k < sorted.Length; k++) seeds.Add(sorted[k], k ^ SeedMask);
                    _seeds = seeds;
                }
                return _seeds;
            }
        }
    }
}
