using Brask.Reference;

namespace Portable.Reference;

/// <summary>A record shown with an icon in a quest's reward list.</summary>
public class GenericItemableRef : EntityRef
{
    public string? icon;
}
