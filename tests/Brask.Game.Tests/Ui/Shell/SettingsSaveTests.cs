using Brask.Game.Ui.Shell;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Ui.Shell;

/// <summary>A changed setting is on disk at once: a process killed afterwards (no clean quit, no save) keeps it.</summary>
public sealed class SettingsSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-settings-save-" + Guid.NewGuid().ToString("N"));

    public SettingsSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("sound", 0)]
    [InlineData("music", 0)]
    [InlineData("fps", 30)]
    [InlineData("sensitivity", 85)]
    [InlineData("aimAssistance", 1)]
    public void A_changed_setting_is_read_back_from_the_file_without_a_save_at_quit(string key, int value)
    {
        var store = PreferencesStore.InFolder(_dir);
        using (var core = new CorePersistentSettings(store))
        using (var meta = new PersistentSettings(core, new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = false }, store))
        {
            switch (key)
            {
                case "sound": meta.sound.Value = value != 0; break;
                case "music": meta.music.Value = value != 0; break;
                case "fps": meta.fps.Value = value; break;
                case "sensitivity": meta.sensitivity.Value = value; break;
                default: meta.aimAssistance.Value = value != 0; break;
            }
        }
        // A fresh store reads only the file, as the next start after a kill does.
        var next = PreferencesStore.InFolder(_dir);
        Assert.Equal(value, next.GetInt(key, -1));
        Assert.False(store.HasUnsavedChanges);
    }
}
