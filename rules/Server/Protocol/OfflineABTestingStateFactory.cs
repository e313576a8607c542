using System.Xml;

namespace Brask.Demk.Meta.Protocol;

/// <summary>Chooses a player's A/B variant among the variant names.</summary>
public interface IABTestingVariants
{
    /// <summary>The chosen variant's position among <paramref name="variantNames"/>, from 1.</summary>
    int GetVariantId(string playerId, IReadOnlyList<string> variantNames);
}

/// <summary>The A/B values of the on-device server: fixed ones without a base URL, else the player's variant of the A/B file.</summary>
public sealed class OfflineABTestingStateFactory
{
    private readonly IABTestingVariants? _variants;
    private readonly string _baseUrl;
    private readonly string _fileName;
    private readonly Func<string, Task<string>>? _fetch;

    public OfflineABTestingStateFactory(IABTestingVariants? variants, string? baseUrl, string fileName, Func<string, Task<string>>? fetch = null)
    {
        _variants = variants;
        _baseUrl = baseUrl ?? string.Empty;
        _fileName = fileName;
        _fetch = fetch;
    }

    public async Task<IReadOnlyDictionary<string, string>> Fetch(string playerId)
    {
        if (_baseUrl.Length == 0)
            return new Dictionary<string, string> { ["replays_cdn"] = string.Empty, ["referenceId"] = "internal" };

        string text;
        try
        {
            text = await _fetch!(_baseUrl.EndsWith('/') ? _baseUrl + _fileName : _baseUrl + "/" + _fileName);
        }
        catch (Exception e)
        {
            throw new TimeoutException("OfflineABTestingStateFactory", e);
        }

        var document = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            document.Load(reader);
        var names = new List<string>();
        // A variant without an id has no name and is left out of the names.
        foreach (XmlElement variant in document.SelectNodes("//Variant")!)
            if (variant.HasAttribute("Id")) names.Add(variant.GetAttribute("Id"));
        var index = _variants!.GetVariantId(playerId, names);
        var values = new Dictionary<string, string>();
        foreach (XmlNode data in document.SelectNodes(string.Format(System.Globalization.CultureInfo.InvariantCulture, "//Variant[{0}]/Data/*", index))!)
        {
            if (data.Attributes?["Key"]?.Value is not { } key || data.Attributes["Value"]?.Value is not { } value)
                throw new FormatException();
            values.Add(key, value);
        }
        return values;
    }
}
