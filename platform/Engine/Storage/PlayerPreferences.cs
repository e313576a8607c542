/*
 * Forwards static calls to one shared PreferencesStore, built on first use unless the host has
 * assigned one. Sets and deletes change only memory, so they are lost at exit unless Save follows.
 */
namespace Platform.Engine.Storage;

/// <summary>The process's player preferences, kept in the data folder; the host sets <see cref="Store"/> at start-up.</summary>
public static class PlayerPreferences
{
    private static PreferencesStore? s_store;

    public static PreferencesStore Store
    {
        // Building the store reads the file at once, so its I/O errors surface at whichever call
        // comes first; before DataFolder.Current is set, that call throws
        // InvalidOperationException.
        get => s_store ??= PreferencesStore.InFolder(DataFolder.Current);
        // The replaced store is not saved here, so its unsaved changes do not reach the file or
        // the new store.
        set => s_store = value;
    }

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static long GetLong(string key, long defaultValue = 0) => Store.GetLong(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetLong(string key, long value) => Store.SetLong(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
