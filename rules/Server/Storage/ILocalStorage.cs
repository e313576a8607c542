namespace Brask.Demk.Meta.Protocol;

/// <summary>The player-preference store: small values by key, written to storage by <see cref="Save"/>.</summary>
public interface ILocalStorage
{
    bool HasKey(string key);
    string? GetString(string key);
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    void Save();
}
