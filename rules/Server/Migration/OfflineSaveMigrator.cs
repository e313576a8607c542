using System.Collections;
using Brask.Reference.Json;

namespace Brask.Demk.Meta.Protocol.Migration;

public interface IOfflineSaveMigrator
{
    /// <summary>The save text upgraded step by step to the newest format a converter leads to.</summary>
    string Migrate(string jsonSource);
}

/// <summary>Runs the converter chain over the raw JSON object of a save; a version no converter starts from passes unchanged.</summary>
public sealed class OfflineSaveMigrator : IOfflineSaveMigrator
{
    private readonly IJSON _json;
    private readonly Dictionary<string, IOfflineSaveConverter> _convertersByVersion = new(StringComparer.Ordinal);

    public OfflineSaveMigrator(IJSON json, IEnumerable<IOfflineSaveConverter> converters)
    {
        _json = json;
        // Two converters from one version fail as the map's own insertion does.
        foreach (var converter in converters) _convertersByVersion.Add(converter.FromVersion(), converter);
    }

    public string Migrate(string jsonSource)
    {
        try
        {
            return MigrateInternal(jsonSource);
        }
        catch (Exception e)
        {
            throw new OfflineSaveException("Read or migration failed", e);
        }
    }

    private string MigrateInternal(string jsonSource)
    {
        var map = ToStringMap(_json.Decode(jsonSource)) ?? throw new OfflineSaveException("The save is not a JSON object");
        if (!map.TryGetValue(AbstractOfflineSaveConverter.VERSION, out var raw) || raw is not string version)
            throw new OfflineSaveException("The save has no text \"version\"");
        while (_convertersByVersion.TryGetValue(version, out var converter))
        {
            converter.Process(map);
            version = converter.ToVersion();
        }
        return _json.Encode(map);
    }

    // The untyped reader gives object keys; the converters work on text keys, in the stored order.
    private static OrderedDictionary<string, object?>? ToStringMap(object? decoded)
    {
        if (decoded is not IDictionary untyped) return null;
        var map = new OrderedDictionary<string, object?>();
        foreach (DictionaryEntry entry in untyped)
            map.Add(entry.Key as string ?? throw new OfflineSaveException("A top-level key of the save is not a text"), entry.Value);
        return map;
    }
}
