using Brask.Reference;

namespace Portable.Reference;

// Stand-ins for the meta and interface records that battle records link to, so this branch builds alone.
// They carry no fields. Delete this file when the meta and interface records land: their classes replace these.

/// <summary>Placeholder of the currency record (target of <c>CurrencyDropItemRef.currency</c>).</summary>
public class CurrencyRef : EntityRef
{
}

/// <summary>Placeholder of the region record (target of <c>RegionSpecificDropCounterRef.enableWhenRegionIsOpen</c>).</summary>
public class RegionRef : EntityRef
{
}

/// <summary>Placeholder of the equipment item record (target of <c>EquipmentDropItemRef.item</c>).</summary>
public class EquipmentItemRef : EntityRef
{
}

/// <summary>Placeholder of the upgrade parameter display record (elements of <c>EntityWithStatsRef.stats</c>).</summary>
public class UpgradeParameterVisualRef : EntityRef
{
}
