using Brask.Reference;

namespace Portable.Reference;

// A match rule decides whether one candidate component fits against the main copy. The rules of the game
// evaluate them by class; the plain base names no check and does not belong in a pattern.

public class EquipmentFusionComponentMatchRuleRef : EntityRef
{
}

/// <summary>Matches when every sub-rule matches; an empty list matches.</summary>
public class EquipmentFusionAndGroupMatchRuleRef : EquipmentFusionComponentMatchRuleRef
{
    public List<EquipmentFusionComponentMatchRuleRef>? subRules;
}

/// <summary>Matches when one sub-rule matches; an empty list never matches.</summary>
public class EquipmentFusionOrGroupMatchRuleRef : EquipmentFusionComponentMatchRuleRef
{
    public List<EquipmentFusionComponentMatchRuleRef>? subRules;
}

/// <summary>Matches when <see cref="rule"/> does not.</summary>
public class EquipmentFusionNotMatchRuleRef : EquipmentFusionComponentMatchRuleRef
{
    public EquipmentFusionComponentMatchRuleRef? rule;
}

/// <summary>Every listed rarity, category, item or token must fit the component; other entries are passed over.</summary>
public class EquipmentFusionMatchCategoryTagRef : EquipmentFusionComponentMatchRuleRef
{
    public List<EntityRef>? matchWith;
}

/// <summary>Same rarity as the main copy, and the same item (negative depth) or a category near enough.</summary>
public class EquipmentFusionMatchMainItemRef : EquipmentFusionComponentMatchRuleRef
{
    public int categoryMatchDepth;
    public List<string>? ignoreCategoryTags;
}
