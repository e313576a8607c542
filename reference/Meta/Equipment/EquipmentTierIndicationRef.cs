using Brask.Reference;

namespace Portable.Reference;

/// <summary>Loaded and written back; nothing reads it.</summary>
public class EquipmentTierIndicationRef : EntityRef
{
    public int tierN;
    public string? iconFrameSpritePath;
    public string? frameTintColor;
}
