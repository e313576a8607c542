using Brask.Demk.Meta.Protocol;

namespace Brask.Game.Meta.Startup;

/// <summary>A stored variant index; this version keeps none (it reads 0 and ignores writes).</summary>
public interface IStoredVariantIndexProvider
{
    int variantIndex { get; set; }
}

/// <summary>
/// Chooses the player's A/B variant and remembers it in the player preferences, so a player keeps a variant for
/// as long as its name stays in the A/B file. "old" is the legacy variant: never chosen for a new player.
/// </summary>
public sealed class ABTestingVariants : IABTestingVariants, IStoredVariantIndexProvider
{
    public const string OldVariant = "old";
    public const string VariantNameKey = "ABTestingVariantName";

    private readonly ILocalStorage _storage;
    private readonly IHashCodeCalculator _hash;

    public ABTestingVariants(ILocalStorage storage, IHashCodeCalculator hash)
    {
        _storage = storage;
        _hash = hash;
    }

    /// <summary>Always 0: kept for the stored-index face, which nothing reads.</summary>
    public int variantIndex
    {
        get => 0;
        set { }
    }

    public int GetVariantId(string playerId, IReadOnlyList<string> variantNames)
    {
        if (variantNames is null) throw new ArgumentException("variantNames are null", nameof(variantNames));
        if (variantNames.Count == 0) throw new ArgumentException("variantNames collection is empty", nameof(variantNames));
        if (variantNames.All(n => n == OldVariant))
            throw new ArgumentException("variantNames collection contains only special old variant", nameof(variantNames));

        var stored = _storage.GetString(VariantNameKey) ?? string.Empty;
        if (stored.Length > 0)
        {
            var position = IndexOf(variantNames, stored);
            if (position >= 0) return position + 1;
            var old = IndexOf(variantNames, OldVariant);
            if (old >= 0)
            {
                Store(OldVariant);
                return old + 1;
            }
            var k = Index(playerId, variantNames.Count);
            Store(variantNames[k]);
            return k + 1;
        }

        var candidates = variantNames.Where(n => n != OldVariant).ToList();
        var chosen = candidates[Index(playerId, candidates.Count)];
        Store(chosen);
        return IndexOf(variantNames, chosen) + 1;
    }

    // |int.MinValue| has no signed form: it is taken as int.MaxValue + 1 through the unsigned magnitude.
    private int Index(string playerId, int count) => (int)(Magnitude(_hash.Calculate(playerId)) % (uint)count);

    private static uint Magnitude(int value) => value < 0 ? (uint)(-(long)value) : (uint)value;

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    private void Store(string name)
    {
        _storage.SetString(VariantNameKey, name);
        _storage.Save();
    }
}

/// <summary>The portable rules' local storage over the engine's player preferences.</summary>
public sealed class PlayerPrefsLocalStorage : ILocalStorage
{
    public bool HasKey(string key) => Platform.Engine.Storage.PlayerPreferences.HasKey(key);

    public string? GetString(string key) => HasKey(key) ? Platform.Engine.Storage.PlayerPreferences.GetString(key, string.Empty) : null;

    public void SetString(string key, string value) => Platform.Engine.Storage.PlayerPreferences.SetString(key, value);

    public int GetInt(string key, int defaultValue = 0) => Platform.Engine.Storage.PlayerPreferences.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Platform.Engine.Storage.PlayerPreferences.SetInt(key, value);

    public void Save() => Platform.Engine.Storage.PlayerPreferences.Save();
}
