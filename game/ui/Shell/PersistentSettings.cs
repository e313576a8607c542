using Brask.Game.Ui;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Storage;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>The saved settings the root needs before any meta data exists.</summary>
public interface ICorePersistentSettings
{
    ReactiveProperty<bool> sound { get; }

    ReactiveProperty<bool> music { get; }

    ReactiveProperty<int> fps { get; }
}

/// <summary>Reactive values over the player-preference store: read once, every change written back at once.</summary>
public static class Utils
{
    /// <summary>
    /// Stores the value and, when it changed, saves the preferences at once (the store writes its file atomically):
    /// a setting must outlive a crash or a killed process, not only a clean quit.
    /// </summary>
    private static void Write(PreferencesStore store, string key, int value)
    {
        store.SetInt(key, value);
        if (!store.HasUnsavedChanges) return;
        try
        {
            store.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preference \"{key}\" could not be saved: {e.Message}");
        }
    }

    public static ReactiveProperty<int> CreateIntProperty(PreferencesStore store, string propKey, int defaultValue, WithCompositeDisposable disposable)
    {
        var property = new ReactiveProperty<int>(ReadInt(store, propKey, defaultValue));
        disposable.Add(property.Subscribe(v => Write(store, propKey, v)));
        return property;
    }

    public static ReactiveProperty<bool> CreateBoolProperty(PreferencesStore store, string propKey, bool defaultValue, WithCompositeDisposable disposable)
    {
        var property = new ReactiveProperty<bool>(ReadInt(store, propKey, defaultValue ? 1 : 0) > 0);
        disposable.Add(property.Subscribe(v => Write(store, propKey, v ? 1 : 0)));
        return property;
    }

    /// <summary>
    /// The stored integer, or the default when absent. An entry of another type (a text, say) reads as the default
    /// with a warning instead of failing the whole settings object.
    /// </summary>
    public static int ReadInt(PreferencesStore store, string key, int defaultValue)
    {
        if (!store.HasKey(key))
            return defaultValue;
        var low = store.GetInt(key, int.MinValue);
        var high = store.GetInt(key, int.MaxValue);
        if (low == int.MinValue && high == int.MaxValue)
        {
            EngineLog.Warning($"Preference \"{key}\" does not hold a whole number; the default {defaultValue} is used.");
            return defaultValue;
        }
        return low;
    }
}

public sealed class CorePersistentSettings : WithCompositeDisposable, ICorePersistentSettings
{
    public const string SoundPrefKey = "sound";
    public const string MusicPrefKey = "music";
    public const string FPSPrefKey = "fps";
    public const int FpsDefault = 60;

    public CorePersistentSettings(PreferencesStore? store = null)
    {
        store ??= PlayerPreferences.Store;
        sound = Utils.CreateBoolProperty(store, SoundPrefKey, true, this);
        music = Utils.CreateBoolProperty(store, MusicPrefKey, true, this);
        // Used unchanged: a stored 0 is the engine's uncapped frame rate.
        fps = Utils.CreateIntProperty(store, FPSPrefKey, FpsDefault, this);
    }

    public ReactiveProperty<bool> sound { get; }

    public ReactiveProperty<bool> music { get; }

    public ReactiveProperty<int> fps { get; }
}

/// <summary>The settings of the meta layer, read anew at each meta load; the three core values are the root's own.</summary>
public sealed class PersistentSettings : WithCompositeDisposable, IPersistentSettings
{
    public const int DefaultSensitivity = 50;
    public const int DefaultMilestone = -1;
    public const string SensitivityPrefKey = "sensitivity";
    public const string AimAssistancePrefKey = "aimAssistance";
    public const string IsFirstGamePlayKey = "is_first_gameplay";
    public const string LastSavedPlaytimeMilestoneKey = "last_saved_playtime_milestone";

    private readonly ICorePersistentSettings _corePersistentSettings;

    public PersistentSettings(ICorePersistentSettings corePersistentSettings, GameConfigRef gameConfig, PreferencesStore? store = null)
    {
        store ??= PlayerPreferences.Store;
        _corePersistentSettings = corePersistentSettings;
        sensitivity = Utils.CreateIntProperty(store, SensitivityPrefKey, DefaultSensitivity, this);
        aimAssistance = Utils.CreateBoolProperty(store, AimAssistancePrefKey, gameConfig.isAimAssistanceEnabledByDefault, this);
        isFirstGamePlay = Utils.CreateBoolProperty(store, IsFirstGamePlayKey, true, this);
        lastSavedPlaytimeMilestoneIndex = Utils.CreateIntProperty(store, LastSavedPlaytimeMilestoneKey, DefaultMilestone, this);
    }

    public ReactiveProperty<bool> sound => _corePersistentSettings.sound;

    public ReactiveProperty<bool> music => _corePersistentSettings.music;

    public ReactiveProperty<int> fps => _corePersistentSettings.fps;

    public ReactiveProperty<int> sensitivity { get; }

    public ReactiveProperty<bool> aimAssistance { get; }

    public ReactiveProperty<bool> isFirstGamePlay { get; }

    public ReactiveProperty<int> lastSavedPlaytimeMilestoneIndex { get; }
}
