/*
 * Drives the on-device server in process, one command per benchmark operation, against a temporary
 * folder on disk. Setup starts a session on the small reference made by Data, enlarges the state
 * for the "late" case, and runs one full round of commands as a check. Command picks the next of
 * eight commands from a running counter, which also sets the server's clock, so the sequence is
 * the same in each run. TimedFolder sits between the server and the disk and notes the size and
 * number of writes, which LastSaveBytes exposes.
 */
using BenchmarkDotNet.Attributes;
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Rules.State;
using Brask.Rules.Time;
using Portable.Datapackets;
using Portable.Reference;

namespace Brask.Bench.Rules;

/// <summary>
/// Commands on the on-device server over a data folder on disk (session start, then a mix of the implemented
/// commands, each saving the state); one operation is one command, and the "Save" column is the size of the save
/// it writes. Measured on a fresh state and on a late-game one (hundreds of equipment items, quests and counters).
/// </summary>
[BenchmarkCategory("offline-server"), SaveSizeColumn]
public class OfflineServerBench
{
    /// <summary>
    /// Must equal the number of arms in Command's switch: a smaller value leaves the last arms
    /// unreached, a larger one repeats the default arm.
    /// </summary>
    private const int Mix = 8;

    /// <summary>
    /// BenchmarkDotNet assigns the value before it calls Setup, so each case gets its own folder,
    /// server and state.
    /// </summary>
    [Params("fresh", "late")]
    public string State { get; set; } = "fresh";

    private string _path = null!;
    private TimedFolder _folder = null!;
    private OfflineServerProtocol _server = null!;
    private TimeContextWrapper _clock = null!;
    private RegionRef _region = null!;
    private readonly MapRef _map = new();
    private readonly IapNotification _purchase = new() { productId = "com.brask.small" };
    private readonly Dictionary<EntityRefId, long> _coinsToBuy = new() { [new("id_coins")] = 25 };
    /// <summary>
    /// Index of the next command. Setup's check uses 0 to 7, so measuring goes on from 8 and starts
    /// again at the first arm.
    /// </summary>
    private int _command;

    /// <summary>Bytes of the last save written.</summary>
    public int LastSaveBytes => _folder.lastBytes;

    [GlobalSetup]
    public void Setup()
    {
        // The random suffix keeps cases and parallel runs from reading each other's saves.
        _path = Path.Combine(Path.GetTempPath(), "brask-bench-offline-" + Guid.NewGuid().ToString("N"));
        _folder = new TimedFolder(new Brask.Game.Meta.Transport.EngineDataFolder(_path));
        var preferences = new MemoryLocalStorage();
        // The server keeps this wrapper for its lifetime, and Command swaps the context inside it
        // to move time on without rebuilding the server.
        _clock = new TimeContextWrapper(new OfflineRequestTimeContext(new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc)));
        // The delay option returns a completed task, so waits that go through it add nothing to
        // the measured time.
        _server = OfflineServerSetup.Create(_folder, preferences, _ => Task.FromResult(Data()), _clock,
            new OfflineServerOptions(preferences, "0.2.0") { delay = _ => Task.CompletedTask });
        // The session must be started first: the lines below read the server's gameState and
        // reference, and Command needs its playerId.
        _server.StartSession().GetAwaiter().GetResult();
        // Edits the live state before the check round, so the saves of that round already have the
        // late-game size.
        if (State == "late") GrowLate(_server.gameState!);
        _region = _server.reference!.Get<RegionRef>(new EntityRefId("id_region_1"));
        // Counted after the session start, so that its own writes cannot satisfy the check. The
        // check asks for at least one write over the whole round, not one per command.
        var writes = _folder.writes;
        for (var i = 0; i < Mix; i++) Command();
        if (_folder.writes == writes || _folder.lastBytes == 0) throw new InvalidOperationException("the commands wrote no save");
        if (_server.gameState!.uniqueNickname is null && _server.gameState.player is null)
            throw new InvalidOperationException("the server lost its state");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_path)) Directory.Delete(_path, recursive: true);
    }

    [Benchmark(Description = "one command, saved")]
    public void Command()
    {
        var i = _command++;
        // Each command comes 250 ms of server time after the one before: index 8 runs at 10:00:02
        // and index 240 at 10:01:00, however fast the machine is. The long factor keeps the
        // product from overflowing an int.
        _clock.SetWrappedContext(new OfflineRequestTimeContext(new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc).AddMilliseconds(250L * i)));
        // Arguments vary with the index so that repeated commands carry new values: the nickname
        // goes "Name 0", "Name 8", and on to "Name 96", then "Name 7" at index 104, while the
        // banner state at 7, 15 and 23 is 1, 0 and 2.
        var task = (i % Mix) switch
        {
            0 => _server.ChangeNickname("Name " + (i % 97)),
            1 => _server.GetPlayerProfile(_server.playerId),
            2 => _server.StartGameplay(_region, _map),
            3 => _server.CheckIdNotifications(),
            4 => _server.ConsumeInAppNotification(_purchase),
            5 => _server.Exchange(_coinsToBuy),
            6 => _server.CollectAfkRewards(false),
            _ => _server.SetMetaBannerState(i % 3),
        };
        // Blocks until the command has finished, so its whole work is timed, and rethrows its
        // exception, which stops the benchmark.
        task.GetAwaiter().GetResult();
    }

    /// <summary>What a player has after months: 600 equipment items and tokens, 200 quests, 300 drop counters.</summary>
    private static void GrowLate(GameState state)
    {
        // Keys start at 1 and the ids repeat: 40 equipment ids are shared by 15 instances each, 25
        // token ids by 24 tokens each. For i = 41 the key is 42, with id_equipment_1, upgrade
        // level 11 and fusion level 1.
        for (var i = 0; i < 600; i++)
        {
            state.equipmentInstances[i + 1] = new EquipmentInstanceState { equipmentRefId = new EntityRefId("id_equipment_" + (i % 40)), upgradeLevel = i % 30, fusionLevel = i % 5 };
            state.equipmentTokens[i + 1] = new EquipmentTokenState { tokenRefId = new EntityRefId("id_token_" + (i % 25)), availableCount = i * 3 };
        }
        // Keeps a pools map the session may have made and creates one only where it is null.
        state.quests.pools ??= new();
        for (var p = 0; p < 10; p++)
        {
            var pool = new QuestsPoolState { quests = new() };
            // Twenty quests in each of ten pools, with statuses cycling through 0, 1 and 2, and
            // counters from 0 to 209.
            for (var q = 0; q < 20; q++)
                pool.quests[new EntityRefId($"id_quest_{p}_{q}")] = new QuestState
                {
                    status = (QuestStatuses)(q % 3),
                    startCondition = new ConditionStateEmpty(),
                    completeCondition = new ConditionStateCounter { count = q * 11 },
                    rewards = new() { [new EntityRefId("id_coins")] = 100 + q },
                };
            state.quests.pools[new EntityRefId("id_pool_" + p)] = pool;
        }
        for (var i = 0; i < 300; i++) state.dropCounters[new EntityRefId("id_drop_" + i)] = i * 7L;
    }

    private static IReference Data()
    {
        var initial = new InitialRef
        {
            id = new EntityRefId("id_initial"),
            defaultNickname = "Player",
            currencies = new Dictionary<EntityRefId, long> { [new("id_coins")] = 100, [new("id_gems")] = 1_000_000 },
        };
        // Created before coins, whose exchange price is keyed by its id. Records link as objects
        // here, and each linked one is also listed in the array below.
        var gems = new CurrencyRef { id = new EntityRefId("id_gems") };
        var coins = new CurrencyRef { id = new EntityRefId("id_coins"), exchangeStep = 10, exchangePrice = new Dictionary<EntityRefId, long> { [gems.id] = 1 } };
        var afkCoins = new AfkRewardRef { id = new EntityRefId("id_afk_coins"), interval = 60, countPerInterval = 1, limit = 100, rewardRef = coins };
        // Every rule set is built with the matchmaking rules, which take their one rewards record at construction.
        // And the lives rules, which build the mission price from the lives record at construction.
        var lives = new LivesRef { id = new EntityRefId("id_lives"), limit = 5 };
        var matchRewards = new MatchmakingRewardsRef { id = new EntityRefId("id_mm_rewards"), coinsRef = coins, base_rank_place_1 = 30, base_rank_place_2 = -20, coef_average = 10, rating_gap = 15 };
        // The ids and the product id must match what the benchmark asks for: id_region_1 is looked
        // up in Setup, and com.brask.small is the product of _purchase.
        return new RecordReference(new EntityRef[]
        {
            new GameConfigRef { id = new EntityRefId("id_gameConfig"), initialRef = initial, livesRef = lives, afkRewards = new List<AfkRewardRef> { afkCoins } },
            initial, lives, gems, coins, afkCoins, matchRewards,
            new RegionRef { id = new EntityRefId("id_region_1") },
            new IapRef { id = new EntityRefId("id_iap_small"), productId = "com.brask.small", defaultPriceMils = 990, reward = new Dictionary<EntityRefId, long>() },
        }, "bench");
    }

    /// <summary>
    /// Passes each call on to the real folder and keeps the figures of writes; despite its name it
    /// takes no time.
    /// </summary>
    private sealed class TimedFolder : IDataFolder
    {
        private readonly IDataFolder _inner;
        public int lastBytes;
        public int writes;

        public TimedFolder(IDataFolder inner) => _inner = inner;

        public bool Exists(string name) => _inner.Exists(name);
        public byte[] ReadAllBytes(string name) => _inner.ReadAllBytes(name);

        public void WriteAllBytes(string name, byte[] bytes)
        {
            _inner.WriteAllBytes(name, bytes);
            // Noted only once the inner write has returned, so a write that throws is not counted.
            // The size is that of the latest write, whatever its file name, and a Move leaves it
            // unchanged.
            lastBytes = bytes.Length;
            writes++;
        }

        public void Move(string name, string newName) => _inner.Move(name, newName);
        public void Delete(string name) => _inner.Delete(name);
        public IEnumerable<string> List() => _inner.List();
    }
}
