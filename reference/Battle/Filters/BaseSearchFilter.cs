using Brask.Reference;

namespace Portable.Reference;

/// <summary>The part every search filter shares; a plain filter cannot be tested.</summary>
public class BaseSearchFilter : EntityRef
{
    /// <summary>Negates the filter's verdict.</summary>
    public bool invert;

    public bool isEnabledIfNoMoreTargets;
}
