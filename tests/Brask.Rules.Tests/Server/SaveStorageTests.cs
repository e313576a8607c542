/*
 * Exercises the offline save storage over an in-memory folder and in-memory preferences. The
 * preferences hold the player id, the id completes the name of the save file, and the folder holds
 * the bytes, so most tests follow that chain from id to name to content. Each test works on its
 * own folder, preferences and log, while several storages made within one test share them. That
 * lets a test act out a restart by asking for a new storage.
 */
using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Demk.Meta.Protocol.Migration;
using Brask.Rules.Json;
using Brask.Rules.Tests.Support;

namespace Brask.Rules.Tests.Server;

public class SaveStorageTests
{
    private readonly MemoryDataFolder _folder = new();
    private readonly MemoryLocalStorage _preferences = new();
    private readonly RecordingLog _log = new();

    /// <summary>
    /// Each call builds a new storage with its own JSON root and migrator but the same folder and
    /// preferences, so whatever a second storage knows must have been persisted by the first.
    /// </summary>
    private OfflineSaveStorage Storage()
    {
        var json = RulesJson.CreateRoot();
        return new OfflineSaveStorage(json, OfflineServerSetup.CreateMigrator(json), _folder, _preferences, _log);
    }

    [Fact]
    public void A_first_id_is_a_36_character_guid_kept_from_then_on()
    {
        var id = Storage().GetPlayerId();
        Assert.Equal(36, id.Length);
        Assert.Equal(4, id.Count(c => c == '-'));
        Assert.Equal(id, Storage().GetPlayerId());
        // The second storage found the stored id and wrote nothing: a lookup saves the preferences
        // only when it has to store a new id.
        Assert.Equal(1, _preferences.saveCount);
    }

    [Fact]
    public void A_reset_id_has_32_digits_and_the_next_save_makes_a_second_file()
    {
        var storage = Storage();
        var state = RuleFixture.NewState(TestData.Standard());
        storage.Save(state);
        // The reset works on the preferences alone, yet the storage built before it returns the
        // new id on the next line. A storage that cached its id would go on writing to the old
        // file.
        OfflineSaveStorage.ResetPlayerId(_preferences);
        var id = storage.GetPlayerId();
        Assert.Matches("^[0-9a-f]{32}$", id);
        storage.Save(state);
        // The save under the former id stays in the folder; a reset starts a new file and does not
        // rename or delete the old one.
        Assert.Equal(2, _folder.List().Count(n => n.StartsWith("offlineGameState_v10_")));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("not-a-guid")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    public void A_stored_id_that_is_not_a_guid_is_replaced(string stored)
    {
        // The id becomes part of a file name, so only the guid forms are accepted. The cases are a
        // path, plain text, and 33 hex digits, one more than the 32 of a guid without hyphens.
        _preferences.SetString(OfflineSaveStorage.PlayerIDKey, stored);
        var id = Storage().GetPlayerId();
        Assert.NotEqual(stored, id);
        Assert.True(OfflineSaveStorage.IsGuid(id));
        // The warning quotes the rejected value, so the lost id can still be read from the log.
        Assert.Contains(_log.lines, l => l.StartsWith("warn: ") && l.Contains(stored));
    }

    /// <summary>
    /// These two have to be constants, because the test below uses them in an "is not" pattern,
    /// which takes only constant values.
    /// </summary>
    private const string Kept = "0f8fad5b-d9cb-469f-a165-70867728950e";
    private const string Other = "7c9e6679-7425-40de-944b-e07fc1f90ae7";

    // The id lives in the preferences: when they lost it (set aside as damaged, or deleted), the folder's one save
    // is the player's and is found again; with no save, or several, nothing tells whose it is.
    public static TheoryData<string, string[], string?> SavesWithoutAnId => new()
    {
        { "one save", new[] { "offlineGameState_v10_" + Kept }, Kept },
        { "one save, its aside and its interrupted replacement", new[] { "offlineGameState_v10_" + Kept, "offlineGameState_v10_" + Kept + ".corrupt-20240305T102030456Z", "offlineGameState_v10_" + Kept + ".tmp" }, Kept },
        { "only the complete replacement of one save", new[] { "offlineGameState_v10_" + Kept + ".tmp" }, Kept },
        { "one save beside one of another generation", new[] { "offlineGameState_v10_" + Kept, "offlineGameState_v9_" + Other }, Kept },
        { "two saves", new[] { "offlineGameState_v10_" + Kept, "offlineGameState_v10_" + Other }, null },
        { "only an aside", new[] { "offlineGameState_v10_" + Kept + ".corrupt-20240305T102030456Z" }, null },
        { "no save", Array.Empty<string>(), null },
    };

    [Theory]
    [MemberData(nameof(SavesWithoutAnId))]
    public void Without_a_stored_id_the_one_save_of_the_folder_is_the_players(string why, string[] files, string? adopted)
    {
        // Every file holds the same "{}", so the cases differ only in the names and number of the
        // files.
        foreach (var file in files) _folder.WriteAllBytes(file, Encoding.UTF8.GetBytes("{}"));
        var id = Storage().GetPlayerId();
        if (adopted is null)
        {
            // With no save or with several, the id must be a new one: taking either of two
            // existing ids would be a guess at the owner.
            Assert.True(OfflineSaveStorage.IsGuid(id) && id is not Kept and not Other, why);
        }
        else
        {
            Assert.True(adopted == id, why);
            // Adopting a save is logged as a warning that names the file. The ".tmp" case passes
            // too, since its name contains the same prefix and id.
            Assert.Contains(_log.lines, l => l.StartsWith("warn: ") && l.Contains("offlineGameState_v10_" + Kept));
        }
        // The chosen id, adopted or new, is stored at once, so the next storage takes it from the
        // preferences and need not search the folder again.
        Assert.Equal(id, _preferences.GetString(OfflineSaveStorage.PlayerIDKey));
        Assert.Equal(id, Storage().GetPlayerId());
    }

    [Fact]
    public void An_aside_takes_a_name_of_its_own_each_time()
    {
        var storage = Storage();
        var at = new DateTime(2024, 3, 5, 10, 20, 30, 456, DateTimeKind.Utc);
        var asides = new List<string>();
        // The same instant is passed three times to force a name clash. The first aside gets the
        // plain time stamp, and the later ones get "-2" and "-3", so no earlier aside is
        // overwritten.
        for (var i = 0; i < 3; i++)
        {
            // Each round saves again so that there is a file under the save's name to move.
            storage.Save(RuleFixture.NewState(TestData.Standard()));
            asides.Add(storage.MoveAside(at));
        }
        var name = storage.GetFullSavePath();
        Assert.Equal(new[] { name + ".corrupt-20240305T102030456Z", name + ".corrupt-20240305T102030456Z-2", name + ".corrupt-20240305T102030456Z-3" }, asides);
    }

    [Fact]
    public void Missing_and_unreadable_saves_fail_differently()
    {
        var storage = Storage();
        Assert.Throws<FileNotFoundException>(() => storage.Load());
        // These bytes are not valid UTF-8 and do not decode to JSON. A caller can tell a save that
        // exists but can't be read (OfflineSaveException) from one that was never written
        // (FileNotFoundException).
        _folder.WriteAllBytes(storage.GetFullSavePath(), new byte[] { 0xFF, 0xFE, 0x00 });
        Assert.Equal("Read or migration failed", Assert.Throws<OfflineSaveException>(() => storage.Load()).Message);
    }

    [Fact]
    public void A_save_round_trips_as_utf8_without_byte_order_mark()
    {
        var storage = Storage();
        var state = RuleFixture.NewState(TestData.Standard());
        // The accented letters take two bytes each in UTF-8 and the quotes need escaping in JSON,
        // so a wrong encoding or a missed escape would change the name.
        state.player.nickName = "Ünïcødé \"quoted\"";
        storage.Save(state);
        var bytes = _folder.ReadAllBytes(storage.GetFullSavePath());
        // A UTF-8 byte order mark starts with 0xEF, whereas the JSON text starts with a brace.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(RulesJson.CreateRoot().Encode(state), Encoding.UTF8.GetString(bytes));
        Assert.Equal("Ünïcødé \"quoted\"", storage.Load().player.nickName);
    }

    // The bytes are read as UTF-8 as they are: a byte that is no UTF-8 costs its own character, not the save.
    [Fact]
    public void A_byte_that_is_no_utf8_in_a_saved_text_reads_as_the_replacement_character_and_the_rest_loads()
    {
        var storage = Storage();
        var state = RuleFixture.NewState(TestData.Standard());
        state.player.nickName = "Ann";
        storage.Save(state);
        var bytes = _folder.ReadAllBytes(storage.GetFullSavePath());
        // The index counts characters but is used as a byte offset, which holds only while all
        // text before the name is ASCII. Adding 2 steps over the quote and the 'A' to the first
        // 'n', so "Ann" becomes "A", the replacement character, "n".
        var at = Encoding.UTF8.GetString(bytes).IndexOf("\"Ann\"", StringComparison.Ordinal) + 2;
        bytes[at] = 0xFF;
        _folder.WriteAllBytes(storage.GetFullSavePath(), bytes);
        var loaded = storage.Load();
        Assert.Equal("A\uFFFDn", loaded.player.nickName);
        // Comparing the whole encoded state shows that nothing but the damaged character changed.
        Assert.Equal(RulesJson.CreateRoot().Encode(state).Replace("\"Ann\"", "\"A\uFFFDn\""), RulesJson.CreateRoot().Encode(loaded));
    }

    [Fact]
    public void Saves_of_another_prefix_are_never_read()
    {
        var storage = Storage();
        // The file carries this player's own id, so the prefix is the only reason for it not to be
        // found.
        _folder.WriteAllBytes("offlineGameState_v9_" + storage.GetPlayerId(), Encoding.UTF8.GetBytes("{\"version\":\"1.2.3\"}"));
        Assert.False(storage.Exists());
        Assert.Throws<FileNotFoundException>(() => storage.Load());
    }
}
