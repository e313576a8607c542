using System.Diagnostics;
using System.Globalization;
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Root;
using Brask.Reference;
using Brask.Rules.Analytics;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Brask.Rules.Time;
using Portable.Reference;

namespace Brask.Bench.Rules;

/// <summary>
/// The part of "offline-server" that runs every on-device command in turn (10,000 of them) over the game's own
/// design data on disk: commands per second, the time one rule set takes to build, and the save write time per
/// command. Refused and failing commands count too: the server pays for them alike.
/// </summary>
public static class OfflineServerMetaMix
{
    private const int Commands = 10_000;

    public static void Report()
    {
        var bytes = EmbeddedReference.ReadBytes() ?? throw new InvalidOperationException("The game was built without an embedded reference");
        var reference = EmbeddedReference.Load(bytes);
        var root = Path.Combine(Path.GetTempPath(), "brask-bench-offline-meta-" + Guid.NewGuid().ToString("N"));
        try
        {
            RunOnce(root + "-warm", reference, 500);
            var samples = new List<(double total, double write, int saves, int failures)>();
            for (var i = 0; i < 3; i++) samples.Add(RunOnce(root + "-" + i, reference, Commands));
            samples.Sort((a, b) => a.total.CompareTo(b.total));
            var (total, write, saves, failures) = samples[1];
            Measure.Report("all commands commands/s", (Commands / (total / 1000)).ToString("F0", CultureInfo.InvariantCulture) + $" ({failures} refused with an error)");
            Measure.Report("all commands ms/command", (total / Commands).ToString("F4", CultureInfo.InvariantCulture));
            Measure.Report("all commands save write ms/command", (write / Commands).ToString("F4", CultureInfo.InvariantCulture) + $" ({saves} writes)");
            var state = StateAfter(root + "-build", reference);
            var buildMs = Measure.MedianMs(() =>
            {
                for (var i = 0; i < 100; i++) _ = new PlayRules(state, reference, new OfflineRequestTimeContext(Start), new GameAnalyticsDummy(), new TimeOperations());
            }, repeats: 9);
            Measure.Report("rule set build ms", (buildMs / 100).ToString("F4", CultureInfo.InvariantCulture));
        }
        finally
        {
            foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), "brask-bench-offline-meta-*")) Directory.Delete(dir, recursive: true);
        }
    }

    private static readonly DateTime Start = new(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc);

    private static Brask.Rules.State.GameState StateAfter(string path, IReference reference)
    {
        var server = NewServer(path, reference, out _, out _);
        server.StartSession().GetAwaiter().GetResult();
        return server.gameState!;
    }

    private static OfflineServerProtocol NewServer(string path, IReference reference, out TimedFolder folder, out TimeContextWrapper clock)
    {
        folder = new TimedFolder(new DiskDataFolder(path));
        var preferences = new MemoryLocalStorage();
        clock = new TimeContextWrapper(new OfflineRequestTimeContext(Start));
        return OfflineServerSetup.Create(folder, preferences, _ => Task.FromResult(reference), clock, new OfflineServerOptions(preferences, "0.2.0") { delay = _ => Task.CompletedTask });
    }

    private static (double totalMs, double writeMs, int saves, int failures) RunOnce(string path, IReference reference, int commands)
    {
        var server = NewServer(path, reference, out var folder, out var clock);
        var watch = Stopwatch.StartNew();
        server.StartSession().GetAwaiter().GetResult();
        var region = reference.GetAll<RegionRef>().First();
        var offer = reference.GetAll<OfferRef>().FirstOrDefault();
        var talent = reference.GetAll<TalentRef>().FirstOrDefault();
        var distributor = reference.GetAll<ChestDistributorRef>().FirstOrDefault();
        var quest = reference.GetAll<QuestRef>().FirstOrDefault();
        var coins = reference.GetAll<CurrencyRef>().First();
        var failures = 0;
        for (var i = 0; i < commands; i++)
        {
            clock.SetWrappedContext(new OfflineRequestTimeContext(Start.AddSeconds(90L * i)));
            var state = server.gameState!;
            var instance = state.equipmentInstances.Count == 0 ? 1 : state.equipmentInstances.Keys.ElementAt(i % state.equipmentInstances.Count);
            var result = new GameResultForPlayerPayload
            {
                creationTime = Start, isWin = i % 3 != 0, mmrDelta = i % 3 != 0 ? 10 : 0, xpReceived = 40, roomsClearedCount = 1 + i % 3, enemiesKilledCount = 5,
                playedMission = region.id, rewardsReceived = new() { [coins.id] = 20 }, dropCounters = new(),
            };
            Task task = (i % 38) switch
            {
                0 => server.ChangeNickname("Name " + (i % 97)),
                1 => server.GetPlayerProfile("p"),
                2 => server.GetPlayerMatchRecords(new List<string> { "m" + (i - 10) }),
                3 => server.CheckOneTimeOffer(),
                4 => offer is null ? Task.CompletedTask : server.BuyOffer(offer),
                5 => offer is null ? Task.CompletedTask : server.IncreaseOfferDialogClosedCount(offer),
                6 => server.CollectAfkRewards(false),
                7 => server.DoubleLastMatchRewardsCva(),
                8 => server.PurchaseLives(1),
                9 => server.ClaimChallengeMilestone(0),
                10 => server.UpdateChallenge(),
                11 => server.UpLevel(instance),
                12 => server.UpLevelMulty(instance, 3),
                13 => server.DownLevel(instance),
                14 => server.Fusion(instance, new[] { instance + 1 }),
                15 => server.DownFusion(instance),
                16 => server.TryEquipItem(instance),
                17 => server.TryUnequipItem(instance),
                18 => talent is null ? Task.CompletedTask : server.TryPurchaseTalent(talent),
                19 => server.IncrementTalentsReminderCounter(),
                20 => server.IncrementEquipmentReminderCounter(),
                21 => distributor is null ? Task.CompletedTask : server.ClaimChest(distributor),
                22 => distributor is null ? Task.CompletedTask : server.AwardDistributorCount(distributor),
                23 => server.AwardRegionProgress(region, 1 + i % 4),
                24 => server.MarkLevelFanfareShown(2),
                25 => server.SetItemEquipMetaDialogState(i % 3),
                26 => server.SetMetaBannerState(i % 3),
                27 => server.RegisterRegionFanfareShown(region),
                28 => server.QuestsUpdate(),
                29 => quest is null ? Task.CompletedTask : server.QuestsClaim(quest),
                30 => server.QuestsAutoclaimAllAndUpdate(),
                31 => server.StartGameplay(region, new MapRef()),
                32 => server.Exchange(new Dictionary<EntityRefId, long> { [coins.id] = 10 }),
                _ => server.ApplyEndGameResults(new MatchContext { matchId = "m" + i }, result),
            };
            try
            {
                task.GetAwaiter().GetResult();
            }
            catch (Exception)
            {
                failures++;
            }
        }
        return (watch.Elapsed.TotalMilliseconds, folder.writeMs, folder.writes, failures);
    }

    private sealed class TimedFolder : IDataFolder
    {
        private readonly IDataFolder _inner;
        public double writeMs;
        public int writes;

        public TimedFolder(IDataFolder inner) => _inner = inner;

        public bool Exists(string name) => _inner.Exists(name);
        public byte[] ReadAllBytes(string name) => _inner.ReadAllBytes(name);

        public void WriteAllBytes(string name, byte[] bytes)
        {
            var watch = Stopwatch.StartNew();
            _inner.WriteAllBytes(name, bytes);
            writeMs += watch.Elapsed.TotalMilliseconds;
            writes++;
        }

        public void Move(string name, string newName) => _inner.Move(name, newName);
        public void Delete(string name) => _inner.Delete(name);
        public IEnumerable<string> List() => _inner.List();
    }
}
