using Brask.Demk.Meta.Protocol;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Meta;

/// <summary>
/// A player who has started the game before: an on-device player id whose first launch is over, so the start shows
/// the menu (or the resume question) instead of the first tutorial run.
/// </summary>
internal static class ReturningPlayer
{
    public const string Id = "5b7a6a3e-2f7c-4d4e-9a8b-1c2d3e4f5a6b";

    public static void Plant(PreferencesStore store)
    {
        store.SetString(OfflineSaveStorage.PlayerIDKey, Id);
        store.SetString("IsFirstLaunch_" + Id, "false");
        store.Save();
    }

    /// <summary>The same two values as entries of a "preferences.json" values object.</summary>
    private static string PreferenceEntries =>
        $"\"{OfflineSaveStorage.PlayerIDKey}\":{{\"type\":\"string\",\"value\":\"{Id}\"}},\"IsFirstLaunch_{Id}\":{{\"type\":\"string\",\"value\":\"false\"}}";

    /// <summary>
    /// Writes the data folder's "preferences.json" with the two values, followed by <paramref name="moreEntries"/>
    /// (entries of the same values object, each led by a comma); returns the folder.
    /// </summary>
    public static string PlantPreferences(string data, string moreEntries = "")
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"version\":1,\"values\":{" + PreferenceEntries + moreEntries + "}}");
        return data;
    }

    /// <summary>
    /// A returning player whose save the on-device server has already moved on: experience from runs played and the
    /// meta tutorial steps finished, written to the data folder as the game would.
    /// </summary>
    public static void PlantProgress(string data, long xp, int fanfareLevel, params string[] finishedMetaSteps) =>
        PlantProgress(data, xp, fanfareLevel, xp > 0 ? 1 : 0, finishedMetaSteps);

    /// <summary>The same after the given number of won runs, the experience coming with the first.</summary>
    public static void PlantProgress(string data, long xp, int fanfareLevel, int matches, params string[] finishedMetaSteps) =>
        OnServer(data, (server, reference) =>
        {
            foreach (var step in finishedMetaSteps)
                server.FinishMetaTutorialStep(reference.Get<Portable.Reference.TutorialMetaStepRef>(new Brask.Reference.EntityRefId(step))).GetAwaiter().GetResult();
            for (var match = 0; match < matches; match++)
                PlayRun(server, reference, isWin: true, xp: match == 0 ? xp : 0, roomsCleared: 0);
            // The level-up fanfare of the planted levels has been seen.
            if (fanfareLevel > 1) server.MarkLevelFanfareShown(fanfareLevel).GetAwaiter().GetResult();
        });

    /// <summary>
    /// Runs on-device commands for this returning player over the save in the data folder, as the game would, and
    /// keeps what they changed.
    /// </summary>
    public static void OnServer(string data, Action<OfflineServerProtocol, Brask.Reference.IReference> commands)
    {
        Directory.CreateDirectory(data);
        var store = PreferencesStore.InFolder(data);
        Plant(store);
        var preferences = new Brask.Game.Meta.Transport.PreferencesLocalStorage(store);
        var reference = Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!);
        var deviceClock = Brask.Rules.Time.SystemDeviceClock.Instance;
        var clock = new Brask.Rules.Time.TrustDeviceTimeContext(new Brask.Rules.Time.TimeOperations(deviceClock), deviceClock, new Brask.Rules.Time.EveryReadingNewFrame());
        using var server = OfflineServerSetup.Create(new Brask.Game.Meta.Transport.EngineDataFolder(data), preferences, _ => Task.FromResult<Brask.Reference.IReference>(reference),
            new Brask.Rules.Time.TimeContextWrapper(clock), new OfflineServerOptions(preferences, Brask.Game.App.Root.MetaRootRows.ApplicationVersion));
        server.Authenticate().GetAwaiter().GetResult();
        server.ABTestingResolve().GetAwaiter().GetResult();
        server.StartSession().GetAwaiter().GetResult();
        commands(server, reference);
        store.Save();
    }

    /// <summary>
    /// Collects what the idle rewards have gathered since the save was planted or last played: a test that starts
    /// the game again over the same folder a minute later would otherwise meet their dialog over the hub.
    /// </summary>
    public static void CollectIdleRewards(string data) =>
        OnServer(data, (server, _) => server.CollectAfkRewards(false).GetAwaiter().GetResult());

    /// <summary>
    /// Collects the idle rewards and starts their counters a day from now, so no idle rewards dialog covers the hub
    /// however long the start takes on a loaded machine (a collection alone is undone by the first minute).
    /// </summary>
    public static void HoldIdleRewards(string data)
    {
        CollectIdleRewards(data);
        var file = Directory.GetFiles(data, "offlineGameState_v10_*").Single();
        var ahead = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds();
        var save = File.ReadAllText(file);
        var held = System.Text.RegularExpressions.Regex.Replace(save, "(\"afk_[a-z_]+\":\\{\"count\":\\d+,\"startTime\":)-?\\d+", m => m.Groups[1].Value + ahead);
        Assert.NotEqual(save, held);
        File.WriteAllText(file, held);
    }

    /// <summary>One run of the first region played to its end, with no rewards beside the experience.</summary>
    public static void PlayRun(OfflineServerProtocol server, Brask.Reference.IReference reference, bool isWin, long xp, int roomsCleared) =>
        server.ApplyEndGameResults(new Brask.Rules.Match.MatchContext(), new Brask.Rules.Match.GameResultForPlayerPayload
        {
            isWin = isWin,
            xpReceived = xp,
            roomsClearedCount = roomsCleared,
            playedMission = Brask.Game.Meta.Startup.MetaRegistrator.FirstRegion(reference)!.id,
            rewardsReceived = new(),
            dropCounters = new(),
        }).GetAwaiter().GetResult();
}
