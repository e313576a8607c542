using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Game.Debug.CheatTree;

/// <summary>Text settings of the cheat tools.</summary>
public interface ICheatPrefs
{
    void SetValue(string key, string value);
    string GetValue(string key, string defaultValue);
    bool HasKey(string key);
}

/// <summary>Keeps each value as a text player preference under "cheats." and the key; saved with the preferences.</summary>
public sealed class CheatPrefs : ICheatPrefs
{
    public const string Prefix = "cheats.";

    public void SetValue(string key, string value) => PlayerPreferences.SetString(Prefix + key, value);

    public string GetValue(string key, string defaultValue) =>
        PlayerPreferences.HasKey(Prefix + key) ? PlayerPreferences.GetString(Prefix + key, defaultValue) : defaultValue;

    public bool HasKey(string key) => PlayerPreferences.HasKey(Prefix + key);
}

public static class CheatPrefsExtensions
{
    /// <summary>Base64 of a signed 32-bit little-endian count and as many signed 32-bit little-endian items.</summary>
    public static void SetIntArray(this ICheatPrefs prefs, string key, IEnumerable<int> items)
    {
        var list = items.ToList();
        var bytes = new byte[4 + 4 * list.Count];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes, list.Count);
        for (var i = 0; i < list.Count; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4 + 4 * i), list[i]);
        prefs.SetValue(key, Convert.ToBase64String(bytes));
    }

    /// <summary>
    /// The stored array; empty when absent. A text that is not Base64, or shorter than its count says, is a broken
    /// store: it gives what it holds whole (nothing when not Base64) and a warning, never a failure at start-up.
    /// </summary>
    public static int[] GetIntArray(this ICheatPrefs prefs, string key)
    {
        if (!prefs.HasKey(key)) return [];
        var text = prefs.GetValue(key, "");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            EngineLog.Warning($"Cheats: the stored \"{key}\" is not Base64 and is ignored.");
            return [];
        }
        if (bytes.Length < 4)
        {
            if (bytes.Length > 0) EngineLog.Warning($"Cheats: the stored \"{key}\" has no count and is ignored.");
            return [];
        }
        var count = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes);
        var held = (bytes.Length - 4) / 4;
        if (count < 0 || count > held)
        {
            EngineLog.Warning($"Cheats: the stored \"{key}\" says {count} entries but holds {held}; the whole ones are kept.");
            count = Math.Clamp(count, 0, held);
        }
        var result = new int[count];
        for (var i = 0; i < count; i++)
            result[i] = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4 + 4 * i));
        return result;
    }
}
