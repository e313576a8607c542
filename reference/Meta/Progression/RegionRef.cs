using Brask.Reference;
using Portable.Reference.Gameplay;

namespace Portable.Reference;

/// <summary>A region: a fixed chain of battle rooms cleared in order.</summary>
public class RegionRef : EntityRef
{
    public List<RoomRef>? rooms;
    public string? previewImage;
    public string? nameLid;
    public int orderN;

    /// <summary>The region to complete first; absent: unlocked from the start.</summary>
    public RegionRef? requiredRef;

    public bool isNoFanfare;
    public List<AbilityRef>? featuredAbilities;
    public List<BotAssemblyRef>? featuredMonsters;

    /// <summary>An expression of <c>stage</c> giving the players beaten shown on the result screen.</summary>
    public string? playersBeatenExpression;
}
