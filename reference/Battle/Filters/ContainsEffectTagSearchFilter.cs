namespace Portable.Reference;

/// <summary>Passes a unit carrying an effect with the tag.</summary>
public class ContainsEffectTagSearchFilter : BaseSearchFilter
{
    public string? tag;
}
