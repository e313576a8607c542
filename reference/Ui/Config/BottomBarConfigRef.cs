/*
 * Holds one nullable link per tab slot, so a slot may have no record and two slots may share one.
 */
using Brask.Reference;

namespace Portable.Reference;

/// <summary>The tabs of the main menu's bottom bar.</summary>
public class BottomBarConfigRef : EntityRef
{
    public BottomBarTabRef? homeTab;
    public BottomBarTabRef? customersTab;
    public BottomBarTabRef? questsTab;
    public BottomBarTabRef? regionsTab;
    public BottomBarTabRef? shopTab;
}

public class BottomBarTabRef : EntityRef
{
    public bool comingSoon;
    public string? lidHintText;
}
