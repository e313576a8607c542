/*
 * Compares the names that the writing services use for their files and folders with the names in
 * the DataFolder table, so a rename on one side alone fails here. The theory runs once per row of
 * Writers, which carries a label, the writer's name and the table's name.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.Meta.Transport;
using Brask.Game.Services.Content;
using Brask.Game.Services.Logging;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Services;

/// <summary>The data folder's table names each file by the name its writer uses.</summary>
public sealed class DataFolderNamesTests
{
    public static TheoryData<string, string, string> Writers => new()
    {
        { "the on-device saves", OfflineSaveStorage.GameStateIDKey + "_", DataFolder.Saves.Name },
        { "the unsent commands", UnsentCommands.FileName, DataFolder.UnsentCommands.Name },
        { "the unreadable unsent commands", UnsentCommands.UnreadableFileName, DataFolder.UnreadableUnsentCommands.Name },
        { "the cache", ContentFolders.CacheFolderName, DataFolder.Cache.Name },
        { "the bundles", ContentFolders.BundlesFolderName, DataFolder.Bundles.Name },
        { "the logging override", EngineLogging.LOGGING_SETTINGS_OVERRIDE_FILE_PATH, DataFolder.LoggingSettings.Name },
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void Each_writer_uses_its_name_in_the_table(string writer, string used, string listed)
    {
        Assert.Equal(used, listed);
        // The table must also resolve the name to an owner; the label is the failure message, so
        // it tells which row broke.
        Assert.True(DataFolder.Owner(used) is not null, writer);
    }
}
