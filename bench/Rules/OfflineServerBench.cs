using System.Diagnostics;
using System.Globalization;
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Rules.Time;
using Portable.Datapackets;
using Portable.Reference;

namespace Brask.Bench.Rules;

/// <summary>
/// 10,000 commands on the on-device server over a data folder on disk (session start, then a mix of the
/// economy commands); prints commands per second and the time the save file writes take per command, then the
/// same figures for the mix of every command beside it.
/// </summary>
public sealed class OfflineServerBench : IBenchmark
{
    private const int Commands = 10_000;

    public string Name => "offline-server";

    public void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brask-bench-offline-" + Guid.NewGuid().ToString("N"));
        try
        {
            RunOnce(folder, 500); // warm-up
            var samples = new List<(double total, double write, int saves)>();
            for (var i = 0; i < 3; i++) samples.Add(RunOnce(folder + "-" + i, Commands));
            samples.Sort((a, b) => a.total.CompareTo(b.total));
            var (total, write, saves) = samples[1];
            Measure.Report("offline-server commands/s", (Commands / (total / 1000)).ToString("F0", CultureInfo.InvariantCulture));
            Measure.Report("offline-server ms/command", (total / Commands).ToString("F4", CultureInfo.InvariantCulture));
            Measure.Report("offline-server save write ms/command", (write / Commands).ToString("F4", CultureInfo.InvariantCulture)
                + $" ({saves} writes, {(write / saves).ToString("F4", CultureInfo.InvariantCulture)} ms each)");
            OfflineServerMetaMix.Report();
        }
        finally
        {
            foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), "brask-bench-offline-*"))
                Directory.Delete(dir, recursive: true);
        }
    }

    private static (double totalMs, double writeMs, int saves) RunOnce(string path, int commands)
    {
        var folder = new TimedFolder(new DiskDataFolder(path));
        var preferences = new MemoryLocalStorage();
        var clock = new TimeContextWrapper(new OfflineRequestTimeContext(new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc)));
        var server = OfflineServerSetup.Create(folder, preferences, _ => Task.FromResult(Data()), clock,
            new OfflineServerOptions(preferences, "0.2.0") { delay = _ => Task.CompletedTask });
        var watch = Stopwatch.StartNew();
        server.StartSession().GetAwaiter().GetResult();
        var region = server.reference!.Get<RegionRef>(new EntityRefId("id_region_1"));
        var map = new MapRef();
        var purchase = new IapNotification { productId = "com.brask.small" };
        var coinsToBuy = new Dictionary<EntityRefId, long> { [new("id_coins")] = 25 };
        for (var i = 0; i < commands; i++)
        {
            clock.SetWrappedContext(new OfflineRequestTimeContext(new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc).AddMilliseconds(250L * i)));
            var task = (i % 8) switch
            {
                0 => server.ChangeNickname("Name " + (i % 97)),
                1 => server.GetPlayerProfile(server.playerId),
                2 => server.StartGameplay(region, map),
                3 => server.CheckIdNotifications(),
                4 => server.ConsumeInAppNotification(purchase),
                5 => server.Exchange(coinsToBuy),
                6 => server.CollectAfkRewards(false),
                _ => server.SetMetaBannerState(i % 3),
            };
            task.GetAwaiter().GetResult();
        }
        return (watch.Elapsed.TotalMilliseconds, folder.writeMs, folder.writes);
    }

    private static IReference Data()
    {
        var initial = new InitialRef
        {
            id = new EntityRefId("id_initial"),
            defaultNickname = "Player",
            currencies = new Dictionary<EntityRefId, long> { [new("id_coins")] = 100, [new("id_gems")] = 1_000_000 },
        };
        var gems = new CurrencyRef { id = new EntityRefId("id_gems") };
        var coins = new CurrencyRef { id = new EntityRefId("id_coins"), exchangeStep = 10, exchangePrice = new Dictionary<EntityRefId, long> { [gems.id] = 1 } };
        var afkCoins = new AfkRewardRef { id = new EntityRefId("id_afk_coins"), interval = 60, countPerInterval = 1, limit = 100, rewardRef = coins };
        return new RecordReference(new EntityRef[]
        {
            new GameConfigRef { id = new EntityRefId("id_gameConfig"), initialRef = initial, afkRewards = new List<AfkRewardRef> { afkCoins } },
            initial, gems, coins, afkCoins,
            new RegionRef { id = new EntityRefId("id_region_1") },
            new IapRef { id = new EntityRefId("id_iap_small"), productId = "com.brask.small", defaultPriceMils = 990, reward = new Dictionary<EntityRefId, long>() },
        }, "bench");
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
