/*
 * Exercises the preferences store through real files, along with the rule that picks the data
 * folder. A test writes through one store and reads through a second one opened on the same
 * folder, which plays the part of a restart. Failures are brought about with a static hook in
 * AtomicFile or by writing broken content to the file beforehand. The hook and the log event
 * outlive a test, so both must be put back afterwards.
 */
using Brask.Core.Files;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Platform.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases out of each
    /// other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleared here as well, since a failed assertion could leave the test before it resets the
        // hook itself.
        AtomicFile.BeforeRename = null;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private PreferencesStore Open() => PreferencesStore.InFolder(_dir);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var prefs = Open();
        prefs.SetString("name", "Ünïcode \"quoted\"");
        prefs.SetInt("sound", 1);
        // This value has no exact double form, so a trip through floating point would change it.
        prefs.SetLong("id", long.MaxValue - 1);
        prefs.SetFloat("sensitivity", 0.1f);
        prefs.SetInt("gone", 5);
        prefs.DeleteKey("gone");
        prefs.Save();

        var again = Open();
        Assert.Equal("Ünïcode \"quoted\"", again.GetString("name"));
        Assert.Equal(1, again.GetInt("sound"));
        Assert.Equal(long.MaxValue - 1, again.GetLong("id"));
        Assert.Equal(0.1f, again.GetFloat("sensitivity"));
        Assert.False(again.HasKey("gone"));
        Assert.True(again.HasKey("sound"));
        Assert.False(again.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("int-as-string")]
    [InlineData("missing")]
    public void Reads_of_another_type_or_a_missing_key_give_the_default(string key)
    {
        var prefs = Open();
        // The int is not converted on reading: even GetLong returns its default of 9, not 3.
        prefs.SetInt("int-as-string", 3);
        Assert.Equal("fallback", prefs.GetString(key, "fallback"));
        Assert.Equal(2.5f, prefs.GetFloat(key, 2.5f));
        Assert.Equal(9L, prefs.GetLong(key, 9));
    }

    [Fact]
    public void An_interrupted_write_leaves_the_last_saved_values()
    {
        var prefs = Open();
        prefs.SetInt("level", 1);
        prefs.Save();

        // The process dies after the temporary file is written but before the rename.
        prefs.SetInt("level", 2);
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(prefs.Save);
        AtomicFile.BeforeRename = null;
        Assert.Equal(1, Open().GetInt("level"));
        // The failed save keeps the change pending in memory, which lets the later Save write 2.
        Assert.True(prefs.HasUnsavedChanges);

        // A half-written temporary file left by a crash does not matter either.
        File.WriteAllText(prefs.FilePath + AtomicFile.TemporarySuffix, "{\"values\": {\"lev");
        Assert.Equal(1, Open().GetInt("level"));
        prefs.Save();
        Assert.Equal(2, Open().GetInt("level"));
        Assert.False(File.Exists(prefs.FilePath + AtomicFile.TemporarySuffix));
    }

    /// <summary>
    /// JSON has no number form for NaN or the infinities, so these need special handling on the way
    /// to disk. The int saved beside them shows that one odd value does not stop the rest.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-0.0f)]
    public void Any_float_survives_a_restart_and_never_blocks_saving_the_rest(float value)
    {
        var prefs = Open();
        prefs.SetFloat("odd", value);
        prefs.SetInt("level", 7);
        prefs.Save();

        var again = Open();
        // The default of 1 differs from the tested values, so a lost entry cannot pass.
        Assert.Equal(value, again.GetFloat("odd", 1f));
        Assert.Equal(7, again.GetInt("level"));
    }

    /// <summary>
    /// The damage comes at three depths: no JSON at all, a root that is not an object, and a long
    /// entry whose value is text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"values\": {\"id\": {\"type\": \"long\", \"value\": \"x\"}}}")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PreferencesStore.FileName);
        File.WriteAllText(path, content);
        var warnings = new List<LogEntry>();
        EngineLog.Logged += warnings.Add;
        try
        {
            var prefs = Open();
            Assert.Empty(prefs.Keys);
            var aside = Assert.Single(Directory.GetFiles(_dir), f => f.StartsWith(path + AsideName.Suffix, StringComparison.Ordinal));
            Assert.Matches(@"\.corrupt-\d{8}T\d{9}Z$", aside);
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.Contains(warnings, w => w.Level == LogLevel.Warning && w.Message.Contains(aside, StringComparison.Ordinal));

            // A second damaged file is kept beside the first, never over it.
            File.WriteAllText(path, content + " again");
            Assert.Empty(Open().Keys);
            var asides = Directory.GetFiles(_dir).Where(f => f.StartsWith(path + AsideName.Suffix, StringComparison.Ordinal)).ToList();
            Assert.Equal(2, asides.Count);
            Assert.Equal(new[] { content, content + " again" }.Order(), asides.Select(File.ReadAllText).Order());
        }
        finally
        {
            // A second delegate made from the same list and method equals the first, so this does
            // unsubscribe.
            EngineLog.Logged -= warnings.Add;
        }
    }

    /// <summary>
    /// The first usable source wins: option, named variable, XDG_DATA_HOME, then a path under HOME.
    /// A relative XDG_DATA_HOME is passed over like an unset one.
    /// </summary>
    [Theory]
    [InlineData("/explicit", "/env", "/xdg", "/home/u", "/explicit")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/Brask")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/Brask")]
    [InlineData(null, null, "relative", "/home/u", "/home/u/.local/share/Brask")]
    public void The_data_folder_prefers_option_then_variable_then_platform(string? option, string? env, string? xdg, string home, string expected)
    {
        var vars = new Dictionary<string, string?> { ["BRASK_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // Variables are read through a function, so the process environment stays untouched.
        var path = DataFolder.Resolve("Brask", option, "BRASK_DATA_DIR", k => vars.GetValueOrDefault(k));
        if (OperatingSystem.IsLinux()) Assert.Equal(expected, path);
    }
}
