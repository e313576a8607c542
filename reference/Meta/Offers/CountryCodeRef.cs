using Brask.Reference;

namespace Portable.Reference;

/// <summary>A country by its code; "O1" is the default country.</summary>
public class CountryCodeRef : EntityRef
{
    public string? code;
    public string? lidName;
}
