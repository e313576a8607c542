/*
 * Runs the on-device server's commands in turn over a temporary save folder, and separately times
 * the building of one rule set. Setup starts the session, picks the design entries that commands
 * need and plays the whole mix once as a check, so timing begins on a state already played on.
 * Each Command call takes the next number from a counter, moves the server's clock to match and
 * runs the command that Next picks for that number. A wrapper round the save folder counts writes,
 * which lets Setup check that the mix saves.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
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
/// The part of "offline-server" that runs every on-device command in turn over the game's own design data on disk:
/// one operation is one command of the mix (refused and failing commands count too: the server pays for them
/// alike), beside the time one rule set takes to build.
/// </summary>
[BenchmarkCategory("offline-server")]
public class OfflineServerMetaMix
{
    /// <summary>
    /// Next has arms for 0 to 32, and its default arm takes the other five slots, 33 to 37. A new
    /// arm has to raise this number too, or it takes a slot from the match results.
    /// </summary>
    private const int Mix = 38;

    private IReference _reference = null!;
    private string _root = null!;
    private OfflineServerProtocol _server = null!;
    private TimeContextWrapper _clock = null!;
    private TimedFolder _folder = null!;
    /// <summary>
    /// Comes from a second server in its own folder, so the commands timed on _server work on a
    /// different state.
    /// </summary>
    private Brask.Rules.State.GameState _state = null!;
    private RegionRef _region = null!;
    private OfferRef? _offer;
    private TalentRef? _talent;
    private ChestDistributorRef? _distributor;
    private QuestRef? _quest;
    private CurrencyRef _coins = null!;
    /// <summary>
    /// Not reset after Setup's pass, so the first timed command is number 38 and the clock keeps
    /// moving forward.
    /// </summary>
    private int _command;

    /// <summary>Commands refused with an error so far.</summary>
    public int Failures { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var bytes = EmbeddedReference.ReadBytes() ?? throw new InvalidOperationException("The game was built without an embedded reference");
        _reference = EmbeddedReference.Load(bytes);
        _root = Path.Combine(Path.GetTempPath(), "brask-bench-offline-meta-" + Guid.NewGuid().ToString("N"));
        _server = NewServer(_root, _reference, out _folder, out _clock);
        _server.StartSession().GetAwaiter().GetResult();
        // First throws on an empty list, so a region and a currency are required. The nullable
        // entries may be missing, and their slots in Next then complete without calling the
        // server.
        _region = _reference.GetAll<RegionRef>().First();
        _offer = _reference.GetAll<OfferRef>().FirstOrDefault();
        _talent = _reference.GetAll<TalentRef>().FirstOrDefault();
        _distributor = _reference.GetAll<ChestDistributorRef>().FirstOrDefault();
        _quest = _reference.GetAll<QuestRef>().FirstOrDefault();
        _coins = _reference.GetAll<CurrencyRef>().First();
        _state = StateAfter(_root + "-build", _reference);
        // Starting the session may already have saved, so only writes after this point count as
        // the mix's own.
        var writes = _folder.writes;
        for (var i = 0; i < Mix; i++) Command();
        if (_folder.writes == writes) throw new InvalidOperationException("no command of the mix saved the state");
        if (Failures == Mix) throw new InvalidOperationException("every command of the mix failed");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The wildcard also catches the "-build" folder of StateAfter, whose name starts with the
        // same unique root.
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), Path.GetFileName(_root) + "*")) Directory.Delete(dir, recursive: true);
    }

    [Benchmark(Description = "one command of every kind in turn, saved")]
    public void Command()
    {
        var i = _command++;
        // Commands are 90 seconds apart, so a full pass covers 57 minutes: number 38 runs at
        // 10:57. The long factor keeps the product from overflowing an int.
        _clock.SetWrappedContext(new OfflineRequestTimeContext(Start.AddSeconds(90L * i)));
        try
        {
            // Next is called inside the try, so a command that throws before returning its task is
            // counted too. A refusal that comes back as a result value raises nothing and leaves
            // Failures unchanged.
            Next(i).GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            Failures++;
        }
    }

    [Benchmark(Description = "rule set build")]
    public PlayRules RuleSetBuild() =>
        new(_state, _reference, new OfflineRequestTimeContext(Start), new GameAnalyticsDummy(), new TimeOperations());

    private Task Next(int i)
    {
        var server = _server;
        var region = _region;
        var offer = _offer;
        var talent = _talent;
        var distributor = _distributor;
        var quest = _quest;
        var coins = _coins;
        var state = server.gameState!;
        // Picks by position, since ids need not be consecutive: number 11 with 4 instances takes
        // the key at index 3. With no instances, id 1 is sent anyway.
        var instance = state.equipmentInstances.Count == 0 ? 1 : state.equipmentInstances.Keys.ElementAt(i % state.equipmentInstances.Count);
        // Built for every number, though only the default arm sends it. In the first pass 33 and
        // 36 lose, while 34, 35 and 37 win; 38 is not a multiple of 3, so the pattern shifts on
        // the next pass.
        var result = new GameResultForPlayerPayload
        {
            creationTime = Start, isWin = i % 3 != 0, mmrDelta = i % 3 != 0 ? 10 : 0, xpReceived = 40, roomsClearedCount = 1 + i % 3, enemiesKilledCount = 5,
            playedMission = region.id, rewardsReceived = new() { [coins.id] = 20 }, dropCounters = new(),
        };
        // Some arguments follow the full number, not the slot, so a repeated command can differ
        // from its last run: the nickname goes from "Name 0" to "Name 38", region progress from 4
        // to 2.
        return (i % Mix) switch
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
    }

    private static readonly DateTime Start = new(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc);

    private static Brask.Rules.State.GameState StateAfter(string path, IReference reference)
    {
        var server = NewServer(path, reference, out _, out _);
        server.StartSession().GetAwaiter().GetResult();
        return server.gameState!;
    }

    /// <summary>
    /// Hands back the folder for its write count and the clock so that Command can move time. The
    /// server must get the wrapper, not the context inside it, for a later SetWrappedContext to
    /// reach it.
    /// </summary>
    private static OfflineServerProtocol NewServer(string path, IReference reference, out TimedFolder folder, out TimeContextWrapper clock)
    {
        folder = new TimedFolder(new Brask.Game.Meta.Transport.EngineDataFolder(path));
        var preferences = new MemoryLocalStorage();
        clock = new TimeContextWrapper(new OfflineRequestTimeContext(Start));
        return OfflineServerSetup.Create(folder, preferences, _ => Task.FromResult(reference), clock, new OfflineServerOptions(preferences, "0.2.0") { delay = _ => Task.CompletedTask });
    }

    private sealed class TimedFolder : IDataFolder
    {
        private readonly IDataFolder _inner;
        public double writeMs;
        public int writes;

        public TimedFolder(IDataFolder inner) => _inner = inner;

        public bool Exists(string name) => _inner.Exists(name);
        public byte[] ReadAllBytes(string name) => _inner.ReadAllBytes(name);

        /// <summary>
        /// Counts after the inner write returns, so a write that throws adds neither time nor a
        /// count.
        /// </summary>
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
