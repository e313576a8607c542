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
    /// (entries of the same values object, each led by a comma); returns the folder. Unless told otherwise the
    /// challenge is over, so that its dialog does not open at the start.
    /// </summary>
    public static string PlantPreferences(string data, string moreEntries = "", bool endChallenge = true)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"version\":1,\"values\":{" + PreferenceEntries + moreEntries + "}}");
        if (endChallenge) EndChallenge(data);
        return data;
    }

    /// <summary>
    /// A returning player whose save the on-device server has already moved on: experience from runs played and the
    /// meta tutorial steps finished, written to the data folder as the game would.
    /// </summary>
    public static void PlantProgress(string data, long xp, int fanfareLevel, params string[] finishedMetaSteps) =>
        PlantProgress(data, xp, fanfareLevel, xp > 0 ? 1 : 0, finishedMetaSteps);

    /// <summary>The same after the given number of won runs, the experience coming with the first.</summary>
    public static void PlantProgress(string data, long xp, int fanfareLevel, int matches, params string[] finishedMetaSteps)
    {
        OnServer(data, (server, reference) =>
        {
            foreach (var step in finishedMetaSteps)
                server.FinishMetaTutorialStep(reference.Get<Portable.Reference.TutorialMetaStepRef>(new Brask.Reference.EntityRefId(step))).GetAwaiter().GetResult();
            for (var match = 0; match < matches; match++)
                PlayRun(server, reference, isWin: true, xp: match == 0 ? xp : 0, roomsCleared: 0);
            // The level-up fanfare of the planted levels has been seen.
            if (fanfareLevel > 1) server.MarkLevelFanfareShown(fanfareLevel).GetAwaiter().GetResult();
        });
        EndChallenge(data);
    }

    /// <summary>
    /// The player's last challenge ran out an hour ago and the next has not begun: a challenge under way would open
    /// its dialog over the hub at every start (as it should), in front of what a test means to click.
    /// </summary>
    public static void EndChallenge(string data)
    {
        // The save is made first at the true time, so that nothing else (its age, the idle rewards) dates from the past.
        OnServer(data, (_, _) => { });
        var chain = Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!)
            .GetAll<Portable.Reference.Challenge.ChallengeChainRef>().Single();
        OnServer(data, (server, _) => server.UpdateChallenge().GetAwaiter().GetResult(), -(chain.challengeActivePeriod + TimeSpan.FromHours(1)));
    }

    /// <summary>
    /// Runs on-device commands for this returning player over the save in the data folder, as the game would, and
    /// keeps what they changed.
    /// </summary>
    public static void OnServer(string data, Action<OfflineServerProtocol, Brask.Reference.IReference> commands, TimeSpan clockOffset = default)
    {
        Directory.CreateDirectory(data);
        var store = PreferencesStore.InFolder(data);
        Plant(store);
        var preferences = new Brask.Game.Meta.Transport.PreferencesLocalStorage(store);
        var reference = Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!);
        Brask.Rules.Time.IDeviceClock deviceClock = clockOffset == TimeSpan.Zero ? Brask.Rules.Time.SystemDeviceClock.Instance : new OffsetClock(clockOffset);
        var clock = new Brask.Rules.Time.TrustDeviceTimeContext(new Brask.Rules.Time.TimeOperations(deviceClock), deviceClock, new Brask.Rules.Time.EveryReadingNewFrame());
        var folder = new Brask.Game.Meta.Transport.EngineDataFolder(data);
        using var server = OfflineServerSetup.Create(folder, preferences, _ => Task.FromResult<Brask.Reference.IReference>(reference),
            new Brask.Rules.Time.TimeContextWrapper(clock), new OfflineServerOptions(preferences, Brask.Game.App.Root.MetaRootRows.ApplicationVersion));
        server.Authenticate().GetAwaiter().GetResult();
        server.ABTestingResolve().GetAwaiter().GetResult();
        server.StartSession().GetAwaiter().GetResult();
        commands(server, reference);
        HoldIdleRewards(server.gameState!, reference, folder, preferences);
        store.Save();
    }

    /// <summary>
    /// The idle rewards gather by the wall clock (coins every minute once the first run is over), and their dialog
    /// opens over the hub when the game starts with some gathered: on a loaded machine a game started a minute after
    /// the save was planted met it and its clicks missed the hub. Their counters start a week from now, so what a test
    /// sees on the hub does not hang on how long the machine took. A test of that dialog plants its own counters.
    /// </summary>
    internal static void HoldIdleRewards(Brask.Rules.State.GameState state, Brask.Reference.IReference reference, IDataFolder folder, ILocalStorage preferences)
    {
        var later = DateTime.UtcNow.AddDays(7);
        foreach (var idle in reference.GetAll<Portable.Reference.AfkRewardRef>())
        {
            if (state.persistent.TryGetValue(idle.id, out var counter)) counter.startTime = later;
            else state.persistent[idle.id] = new Brask.Rules.State.PersistentState { count = 0, startTime = later };
        }
        var json = Brask.Rules.Json.RulesJson.CreateRoot();
        new OfflineSaveStorage(json, OfflineServerSetup.CreateMigrator(json), folder, preferences).Save(state);
    }

    /// <summary>
    /// Collects what the idle rewards have gathered since the game last played over the folder (a run the game played
    /// itself started their counters), and holds them again: a test that starts the game again over the same folder a
    /// minute later would otherwise meet their dialog over the hub.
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

    /// <summary>
    /// The starter offer running for this player from an hour ago for two days, its conditions passed, as the
    /// offers' check leaves it when it finds the offer: a shop test then sees it whatever the day of the week.
    /// </summary>
    public static void PlantStarterOffer(string data) =>
        OnServer(data, (server, _) =>
        {
            var offers = server.gameState!.offers;
            var id = new Brask.Reference.EntityRefId("offer_starter");
            var now = DateTime.UtcNow;
            var bounds = new Brask.Rules.Match.TimeBounds { startBound = now.AddHours(-1), endTime = now.AddDays(2), endBound = now.AddDays(2) };
            offers.active[id] = new Brask.Rules.State.OfferState { bounds = bounds, active = true };
            if (!(offers.passedByConditions ??= new()).Contains(id)) offers.passedByConditions.Add(id);
        });

    /// <summary>Runs of the first region lost after <paramref name="roomsCleared"/> rooms each, played over the save in the data folder.</summary>
    public static void PlayRuns(string data, int runs, int roomsCleared) =>
        OnServer(data, (server, reference) =>
        {
            for (var run = 0; run < runs; run++) PlayRun(server, reference, isWin: false, xp: 0, roomsCleared: roomsCleared);
        });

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

    /// <summary>The device's clock set back or forward by a fixed span.</summary>
    private sealed class OffsetClock(TimeSpan offset) : Brask.Rules.Time.IDeviceClock
    {
        public DateTime UtcNow => DateTime.UtcNow + offset;
        public DateTime LocalNow => DateTime.Now + offset;
        public DateTime ToUniversal(DateTime local) => Brask.Rules.Time.SystemDeviceClock.Instance.ToUniversal(local);
    }
}
