/*
 * Decides whether a component item matches a source item by evaluating a tree of match rules.
 * EquipmentFusionMatchRuleProvider is the entry point: it picks a handler by the class of the rule
 * and calls it. The main-item and category-tag handlers are the leaves and read item facts through
 * IComponentInfoSource, while the and, or and not handlers call the provider again for their
 * sub-rules, so evaluation recurses down the tree. Handlers keep nothing from one match to the
 * next.
 */
using Brask.Core.Portable;
using Brask.Reference;
using Ostra.Pravik.Core.Types;
using Portable.Reference;

namespace Brask.Rules.Equipment;

/// <summary>Facts about an instance or token id that the fusion match rules need.</summary>
public interface IComponentInfoSource
{
    bool IsExactItem(long instanceId, EntityRefId requiredItemId);
    bool IsExactItem(long instanceId, long secondInstanceId);
    EquipmentItemCategoryRef? GetCategory(long instanceId);
    /// <summary>
    /// A null rarity fails a rarity entry in ComponentMatchRuleHandler, but
    /// MainItemBaseMatchRuleHandler needs a rarity on both items and throws without one.
    /// </summary>
    EquipmentRarityGroupRef? GetRarity(long instanceId);
}

public interface IEquipmentFusionMatchingRules
{
    bool IsMatched(long sourceItem, long componentItem, EquipmentFusionComponentMatchRuleRef matchRule);
}

public interface IEquipmentFusionRuleHandler
{
    bool IsMatched(long sourceItem, long componentItem, EquipmentFusionComponentMatchRuleRef matchRule);
}

/// <summary>Evaluates one match-rule tree; the group handlers dispatch their sub-rules back through the same registry.</summary>
public sealed class EquipmentFusionMatchRuleProvider : IEquipmentFusionMatchingRules
{
    /// <summary>
    /// Keyed by rule class; a new kind of rule needs its handler registered in the constructor
    /// below.
    /// </summary>
    private readonly FuncVisitor<EquipmentFusionComponentMatchRuleRef, IEquipmentFusionRuleHandler> handlersMap = new();

    public EquipmentFusionMatchRuleProvider(IComponentInfoSource source)
    {
        handlersMap.Register<EquipmentFusionMatchMainItemRef>(new MainItemBaseMatchRuleHandler(source));
        handlersMap.Register<EquipmentFusionMatchCategoryTagRef>(new ComponentMatchRuleHandler(source));
        // The group handlers receive this provider while it is still being built, which works
        // because they store the reference and call it no earlier than the first match.
        handlersMap.Register<EquipmentFusionAndGroupMatchRuleRef>(new AndGroupMatchRuleHandler(this));
        handlersMap.Register<EquipmentFusionOrGroupMatchRuleRef>(new OrGroupMatchRuleHandler(this));
        handlersMap.Register<EquipmentFusionNotMatchRuleRef>(new NotMatchRuleHandler(this));
    }

    public bool IsMatched(long sourceItem, long componentItem, EquipmentFusionComponentMatchRuleRef matchRule) =>
        handlersMap.Visit(matchRule).IsMatched(sourceItem, componentItem, matchRule);
}

public abstract class EquipmentFusionTypedRuleHandler<T> : IEquipmentFusionRuleHandler where T : EquipmentFusionComponentMatchRuleRef
{
    /// <summary>
    /// Bridges the untyped call from the provider to the typed overload. The exception is reached
    /// when a handler is registered for, or called with, a rule class other than its T.
    /// </summary>
    public bool IsMatched(long sourceItem, long componentItem, EquipmentFusionComponentMatchRuleRef matchRule) =>
        matchRule is T typed
            ? IsMatched(sourceItem, componentItem, typed)
            : throw new InvalidOperationException(PravikString.Format("Incorrect typed handler use. Expected type {0} received {1}", typeof(T).Name, matchRule.GetType().Name));

    protected abstract bool IsMatched(long sourceItem, long componentItem, T rule);
}

/// <summary>Same rarity, and a category related to the source's within the rule's depth (depth below 0: the same item).</summary>
public sealed class MainItemBaseMatchRuleHandler : EquipmentFusionTypedRuleHandler<EquipmentFusionMatchMainItemRef>
{
    private readonly IComponentInfoSource _source;

    public MainItemBaseMatchRuleHandler(IComponentInfoSource source) => _source = source;

    protected override bool IsMatched(long sourceItem, long componentItem, EquipmentFusionMatchMainItemRef rule)
    {
        // Rarity is compared before anything else, so a different rarity fails even a rule with a
        // negative depth.
        if (_source.GetRarity(sourceItem)!.id != _source.GetRarity(componentItem)!.id) return false;
        if (rule.categoryMatchDepth < 0) return _source.IsExactItem(sourceItem, componentItem);
        var allowed = new HashSet<EntityRefId>();
        // The depth is spent twice, once climbing from the source and once from the component.
        // With depth 1, source category S under P allows {S, P}, and a component category C under
        // P matches through P; with depth 0 the two categories must be the same.
        Allow(_source.GetCategory(sourceItem)!, rule.categoryMatchDepth, rule.ignoreCategoryTags, allowed);
        return Matches(_source.GetCategory(componentItem)!, rule.categoryMatchDepth, allowed);
    }

    private static void Allow(EquipmentItemCategoryRef category, int depth, List<string>? ignoreTags, HashSet<EntityRefId> allowed)
    {
        // An ignored tag cuts the whole branch: the category is not allowed and its parents are
        // not reached through it, though another path may still add them. If the source's own
        // category carries such a tag, the allowed set stays empty and no component matches.
        if (ignoreTags is not null && category.tags is not null && category.tags.Any(t => ignoreTags.Contains(t, StringComparer.Ordinal))) return;
        allowed.Add(category.id);
        // The falling depth also ends the recursion if the parent links form a loop.
        if (depth <= 0 || category.parenCategories is null) return;
        foreach (var parent in category.parenCategories)
            if (parent is not null) Allow(parent, depth - 1, ignoreTags, allowed);
    }

    /// <summary>
    /// Climbs from the component's category until it meets an allowed one or runs out of depth.
    /// Ignored tags are not tested here, as they have already kept their categories out of the
    /// allowed set.
    /// </summary>
    private static bool Matches(EquipmentItemCategoryRef category, int depth, HashSet<EntityRefId> allowed)
    {
        if (allowed.Contains(category.id)) return true;
        if (depth <= 0 || category.parenCategories is null) return false;
        foreach (var parent in category.parenCategories)
            if (parent is not null && Matches(parent, depth - 1, allowed)) return true;
        return false;
    }
}

/// <summary>Every listed record must hold for the component; an empty list matches any component.</summary>
public sealed class ComponentMatchRuleHandler : EquipmentFusionTypedRuleHandler<EquipmentFusionMatchCategoryTagRef>
{
    private readonly IComponentInfoSource _source;

    public ComponentMatchRuleHandler(IComponentInfoSource source) => _source = source;

    /// <summary>
    /// The source item plays no part in this rule; the entries are tested against the component
    /// alone.
    /// </summary>
    protected override bool IsMatched(long sourceItem, long componentItem, EquipmentFusionMatchCategoryTagRef rule)
    {
        foreach (var entry in rule.matchWith ?? new List<EntityRef>())
        {
            bool holds;
            switch (entry)
            {
                case EquipmentRarityGroupRef rarity:
                    // For a component without a rarity the left side is null, so the entry fails
                    // instead of throwing.
                    holds = _source.GetRarity(componentItem)?.id == rarity.id;
                    break;
                case EquipmentItemCategoryRef category:
                    holds = EquipmentRules.IsCategoryOrAncestor(_source.GetCategory(componentItem), category.id);
                    break;
                case EquipmentItemRef item:
                    holds = _source.IsExactItem(componentItem, item.id);
                    break;
                case EquipmentTokenRef token:
                    holds = _source.IsExactItem(componentItem, token.id);
                    break;
                default:
                    // An entry of any other record class is skipped and puts no condition on the
                    // component, so a list holding nothing but such entries matches like an empty
                    // one.
                    continue;
            }
            if (!holds) return false;
        }
        return true;
    }
}

public sealed class AndGroupMatchRuleHandler : EquipmentFusionTypedRuleHandler<EquipmentFusionAndGroupMatchRuleRef>
{
    private readonly IEquipmentFusionMatchingRules _rules;

    public AndGroupMatchRuleHandler(IEquipmentFusionMatchingRules rules) => _rules = rules;

    protected override bool IsMatched(long sourceItem, long componentItem, EquipmentFusionAndGroupMatchRuleRef rule)
    {
        // Stops at the first sub-rule that fails. A null or empty list has nothing to fail, so the
        // group matches.
        foreach (var sub in rule.subRules ?? new List<EquipmentFusionComponentMatchRuleRef>())
            if (!_rules.IsMatched(sourceItem, componentItem, sub)) return false;
        return true;
    }
}

public sealed class OrGroupMatchRuleHandler : EquipmentFusionTypedRuleHandler<EquipmentFusionOrGroupMatchRuleRef>
{
    private readonly IEquipmentFusionMatchingRules _rules;

    public OrGroupMatchRuleHandler(IEquipmentFusionMatchingRules rules) => _rules = rules;

    protected override bool IsMatched(long sourceItem, long componentItem, EquipmentFusionOrGroupMatchRuleRef rule)
    {
        // Stops at the first sub-rule that matches. A null or empty list gives false, the opposite
        // of the and group.
        foreach (var sub in rule.subRules ?? new List<EquipmentFusionComponentMatchRuleRef>())
            if (_rules.IsMatched(sourceItem, componentItem, sub)) return true;
        return false;
    }
}

public sealed class NotMatchRuleHandler : EquipmentFusionTypedRuleHandler<EquipmentFusionNotMatchRuleRef>
{
    private readonly IEquipmentFusionMatchingRules _rules;

    public NotMatchRuleHandler(IEquipmentFusionMatchingRules rules) => _rules = rules;

    /// <summary>
    /// The nested rule must be set. Negation applies to the whole subtree, so negating an empty or
    /// group matches every component.
    /// </summary>
    protected override bool IsMatched(long sourceItem, long componentItem, EquipmentFusionNotMatchRuleRef rule) =>
        !_rules.IsMatched(sourceItem, componentItem, rule.rule!);
}
