/*
 * Pins how one player's preferences reach a shared key-value store and come back. Each test gets
 * its own folder and PreferencesStore, wraps the store in a LocalClientPrefs, and then reads or
 * plants raw entries under the suffixed key, such as coins_p1, so the wrapper is checked from both
 * sides. The debug display tests build LocalClientPersistentSettings on the same wrapper. The
 * PlatformInfo tests at the end need no store.
 */
using Brask.Game.App;
using Brask.Game.App.Prefs;
using Brask.Reference.Json;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.App.Prefs;

public sealed class LocalClientPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case a folder of its
    /// own and no entry carries over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-local-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly PreferencesStore _store;

    public LocalClientPrefsTests() => _store = PreferencesStore.InFolder(_dir);

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test that stores nothing may leave
        // none.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private LocalClientPrefs For(string player) => new(player, new JSONCodec(), _store);

    [Fact]
    public void KeysGetThePlayerIdAndWritesAreSaved()
    {
        var prefs = For("p1");
        prefs.SetString("coins", "5");
        Assert.Equal("5", _store.GetString("coins_p1"));
        Assert.True(File.Exists(_store.FilePath));
        prefs.SetString("Coins", "6");
        Assert.Equal("6", _store.GetString("Coins_p1"));
        // Player p2 looks up coins_p2, which was never written, so p1's value stays invisible and
        // the default comes back.
        Assert.Equal("", For("p2").GetString("coins", ""));
    }

    [Theory]
    [InlineData("bad!")]
    [InlineData("")]
    public void BadKeysFailNamingTheKey(string key)
    {
        var e = Assert.Throws<ArgumentException>(() => For("p1").SetString(key, "x"));
        // The whole message is compared: giving ArgumentException a parameter name would append it
        // to Message and break this.
        Assert.Equal("LocalClientPrefs.TransformKey() >> key '" + key + "' is invalid or contains invalid chars", e.Message);
    }

    [Fact]
    public void ReadsCreateTheEntryAndBoolsAreStrict()
    {
        var prefs = For("p1");
        Assert.Equal("x", prefs.GetString("absent", "x"));
        // The read above stored its default, so a read with a default also writes.
        Assert.Equal("x", _store.GetString("absent_p1"));
        _store.SetString("flag_p1", "True");
        // Text that is present but not recognised reads as false, not as the default of true; the
        // empty text below does give the default.
        Assert.False(prefs.GetBool("flag", true));
        _store.SetString("empty_p1", "");
        Assert.True(prefs.GetBool("empty", true));
    }

    [Fact]
    public void DamagedJsonGivesTheDefault()
    {
        _store.SetString("_regions_p1", "{not json");
        var fallback = new Dictionary<string, int> { ["eu"] = 1 };
        // The caller's own instance comes back, not a copy or an empty dictionary.
        Assert.Same(fallback, For("p1").GetValue("_regions", fallback));
    }

    [Theory]
    [InlineData(null, false, "False")]
    [InlineData("true", true, "True")]
    [InlineData("True", true, "True")]
    [InlineData("false", false, "False")]
    public void DebugDisplayIsStoredWithThePlatformsBoolText(string? stored, bool read, string written)
    {
        if (stored is not null) _store.SetString("DebugDisplayEnabled_p1", stored);
        using var settings = new LocalClientPersistentSettings(For("p1"));
        Assert.Equal(read, settings.DebugDisplayEnabled.Value);
        // Construction alone rewrites the entry: a stored "true" becomes "True", and a missing one
        // becomes "False".
        Assert.Equal(written, _store.GetString("DebugDisplayEnabled_p1"));
        settings.DebugDisplayEnabled.Value = !read;
        Assert.Equal(read ? "False" : "True", _store.GetString("DebugDisplayEnabled_p1"));
        Assert.True(settings.IsFirstLaunch);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("")]
    public void DebugDisplayTextThatIsNoBoolFailsAsTheParseDoes(string stored)
    {
        _store.SetString("DebugDisplayEnabled_p1", stored);
        Assert.Throws<FormatException>(() => new LocalClientPersistentSettings(For("p1")));
        // The failed constructor leaves the bad text as it was. Empty text fails here too,
        // although GetBool would answer it with its default.
        Assert.Equal(stored, _store.GetString("DebugDisplayEnabled_p1"));
    }

    [Theory]
    [InlineData("en", null, "en")]
    [InlineData("en", "Latn", "en-Latn")]
    public void LocaleHasItsScriptWhenThereIsOne(string language, string? script, string expected) =>
        Assert.Equal(expected, new PlatformInfo(() => (language, script)).GetLocale());

    [Fact]
    public void LinuxHasNoPlatformName()
    {
        // Only the four platforms of the original have a name; the content folder's root and "localizationMap_" follow.
        if (OperatingSystem.IsLinux())
            Assert.Equal("", new PlatformInfo(() => ("en", null)).GetPlatform());
    }
}
