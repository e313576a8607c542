using Brask.Rules.Inventory;
using Portable.Reference;

namespace Brask.Rules.Economy.Accesses;

public interface ICountryRules
{
    CountryCodeRef? GetCountryByCode(string? code);
}

/// <summary>The country record of a two-letter code, with the "O1" record as the default.</summary>
public sealed class CountryRules : ICountryRules
{
    public const string DEFAULT_COUNTRY_CODE = "O1";

    private readonly PravikReferences _reference;
    private readonly CountryCodeRef? _defaultCountryRef;

    public CountryRules(PravikReferences reference)
    {
        _reference = reference;
        // Looked up while the default is still null, so an unknown "O1" leaves no default.
        _defaultCountryRef = GetCountryByCode(DEFAULT_COUNTRY_CODE);
    }

    public CountryCodeRef? GetCountryByCode(string? code)
    {
        if (string.IsNullOrEmpty(code)) return _defaultCountryRef;
        var wanted = code.ToLowerInvariant();
        foreach (var country in _reference.GetAll<CountryCodeRef>())
            if (country.code is not null && country.code.ToLowerInvariant() == wanted) return country;
        return _defaultCountryRef;
    }
}
