/*
 * Runs the game's client rules and its on-device server in one process and checks that both arrive
 * at the same state. Start builds the root with a test clock and steps the world to the main menu;
 * the tests then resolve model, client rules and server from the meta scope. Commands go through
 * OnMainThread, and Comparable turns each side's state into JSON that can be compared as text. One
 * test walks 400 seeded random commands and compares after each; the other drops thirty items,
 * restarts and equips them. The log collected by Listen serves both as the signal for waiting and
 * as the check for server errors.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.Json;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Brask.Rules.Time;
using Ostra.DI;
using Platform.Engine;
using Platform.Engine.Storage;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Game.Tests.Meta;

/// <summary>
/// The client's copy of the state and the on-device server's, both made by the game's own root and meta
/// registrations, under a device clock that moves on at every reading, as a real one does between a rule on the
/// client and the same command on the server.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class ClientServerAgreementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brask-agree-").FullName;
    private readonly List<LogEntry> _entries = new();
    private readonly World _world = new();
    private readonly AdvancingDeviceClock _clock = new(new DateTime(2026, 12, 28, 9, 0, 0, DateTimeKind.Utc));
    private RootMain? _main;

    public ClientServerAgreementTests()
    {
        // Subscribed first, so entries logged by the set-up below are collected as well.
        EngineLog.Logged += Listen;
        DataFolder.Current = _folder;
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        LocalContent.EnsureBesideTests();
        Brask.Game.Services.Sound.SoundContent.Register(_world.Resources);
        ReturningPlayer.Plant(PlayerPreferences.Store);
    }

    public void Dispose()
    {
        // The event is static: without this the finished test would stay referenced and go on
        // collecting the log of later ones.
        EngineLog.Logged -= Listen;
        _world.Dispose();
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The device's clock: every reading is at least a millisecond later than the one before, so two sides that
    /// read it separately never see the same instant.
    /// </summary>
    private sealed class AdvancingDeviceClock : IDeviceClock
    {
        private readonly object _lock = new();
        private DateTime _now;

        public AdvancingDeviceClock(DateTime start) => _now = start;

        /// <summary>
        /// Counts LocalNow readings too, since LocalNow goes through UtcNow.
        /// </summary>
        public int readings { get; private set; }

        public DateTime UtcNow
        {
            get
            {
                lock (_lock)
                {
                    readings++;
                    // 13,337 ticks of 100 ns are 1.3337 ms, so readings also differ in the part
                    // below a millisecond, and a side that rounds its times can be told from one
                    // that does not.
                    _now = _now.AddTicks(13_337);
                    return _now;
                }
            }
        }

        // The device's time zone is UTC here.
        public DateTime LocalNow => DateTime.SpecifyKind(UtcNow, DateTimeKind.Unspecified);

        public DateTime ToUniversal(DateTime local) => DateTime.SpecifyKind(local, DateTimeKind.Utc);

        /// <summary>
        /// Takes the same lock as the getter, because both read _now and write it back; without it
        /// a jump could be lost to a reading on another thread.
        /// </summary>
        public void Jump(TimeSpan span)
        {
            lock (_lock) _now += span;
        }
    }

    private void Listen(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    /// <summary>
    /// Returns a copy made under the lock, so callers can search it while other threads go on
    /// logging.
    /// </summary>
    private List<string> Info()
    {
        lock (_entries) return _entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();
    }

    private List<string> Errors()
    {
        lock (_entries) return _entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message + " " + e.Exception).ToList();
    }

    /// <summary>
    /// The deadline is 60 seconds of real time, taken from the machine's clock because _clock moves
    /// by readings and jumps. The condition is evaluated once more in the assertion, so it has to
    /// stay true once reached. On failure the message carries the last 20 info entries and all
    /// errors.
    /// </summary>
    private void StepUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done() && DateTime.UtcNow < deadline)
        {
            _world.Step(1, 1.0 / 60);
            Thread.Sleep(1);
        }
        Assert.True(done(), what + "\n" + string.Join("\n", Info().TakeLast(20)) + "\n" + string.Join("\n", Errors()));
    }

    /// <summary>The game's start as the start scene makes it, with the device clock above in place of the machine's.</summary>
    private void Start()
    {
        _world.MakeCurrent();
        var rootView = RootWindowObjects.Create(out var canvas);
        var host = new EngineRootHost(_world, isDevelopmentBuild: false);
        _main = new RootMain(host, RootSceneObjects.Create(rootView, rootView.SceneObject, canvas.SceneObject, new List<object>()), (configuration, properties, h) =>
        {
            RootRegistrator.RegisterRoot(configuration, properties, false, h);
            // Hands out the test's own instance, so a Jump in a test moves the time for whatever
            // resolves IDeviceClock from this container.
            configuration.Register<IDeviceClock>(_ => _clock).ReuseScope().ExternallyOwned();
        });
        OnMainThread(_main.Start);
        StepUntil(() => Info().Contains("Main menu shown"), "the menu after the start");
    }

    // Between frames, as the game's main thread would: what the call starts resumes in the frame loop, not on the
    // test runner's threads beside it.
    private void OnMainThread(Action call) => Brask.Testing.MainThreadCalls.Call(_world, call);

    /// <summary>
    /// Looked up afresh on each call, so that after a soft restart the caller gets the controller's
    /// present scope. Call it only after Start, which sets _main and waits for the menu.
    /// </summary>
    private IScope MetaScope() => ((RootController)_main!.RootScope!.Resolve<IRootController>()).MetaScope!;

    private void SoftRestart()
    {
        // The message of the first start stays in the log, so looking for its presence would
        // succeed at once. Counting waits for a new one: with 1 before the restart, the wait ends
        // at 2.
        var shown = Info().Count(m => m == "Main menu shown");
        OnMainThread(() => _main!.RootScope!.Resolve<DoSoftRestart>()());
        StepUntil(() => Info().Count(m => m == "Main menu shown") > shown, "the menu after the soft restart");
    }

    /// <summary>
    /// The state as JSON without the server's own request bookkeeping (the time of the last request and the play
    /// time it folds in), which the client's copy does not keep, and without the counters that only a read has
    /// added (count 0, never started: they read as an absent one does, and the menus read more than the server).
    /// </summary>
    private static string Comparable(Brask.Rules.State.GameState state)
    {
        var json = RulesJson.CreateRoot();
        // Encoding and decoding makes a separate copy, so the fields cleared below stay untouched
        // in the live state that the game goes on using.
        var copy = json.Decode<Brask.Rules.State.GameState>(json.Encode(state))!;
        copy.lastRequestTime = copy.lastSessionStartTime = default;
        copy.totalTimeInGame = 0;
        var unset = new TimeOperations().MinValue().Ticks;
        // Both conditions are needed: a counter at 0 with a real start time is kept and compared.
        // ToList ends the query before the first removal, so the dictionary is not changed while
        // it is being read.
        foreach (var id in copy.persistent.Where(p => p.Value.count == 0 && p.Value.startTime.Ticks == unset).Select(p => p.Key).ToList())
            copy.persistent.Remove(id);
        return json.Encode(copy);
    }

    /// <summary>
    /// Builds the result of one run, stamped with the model's own time. A win gives 12 rating and 2
    /// cleared rooms, a loss 0 and 1; the kill count is the same for both.
    /// </summary>
    private static GameResultForPlayerPayload Result(IMetaModel model, RegionRef region, Dictionary<EntityRefId, long> rewards, long xp, bool win) => new()
    {
        creationTime = model.timeContext.utcTime,
        isWin = win,
        mmrDelta = win ? 12 : 0,
        xpReceived = xp,
        roomsClearedCount = win ? 2 : 1,
        enemiesKilledCount = 5,
        playedMission = region.id,
        rewardsReceived = rewards,
        dropCounters = new(),
    };

    [Fact]
    public void A_seeded_command_script_keeps_the_client_and_the_server_byte_equal()
    {
        Start();
        var scope = MetaScope();
        var model = scope.Resolve<IMetaModel>();
        var client = scope.Resolve<IPlayRules>();
        var server = (OfflineServerProtocol)scope.Resolve<IServerProtocol>();
        var reference = scope.Resolve<IReference>();
        var region = Brask.Game.Meta.Startup.MetaRegistrator.FirstRegion(reference)!;
        var items = reference.GetAll<EquipmentDropItemRef>().ToList();
        var currencies = reference.GetAll<CurrencyRef>().ToList();
        var distributors = reference.GetAll<ChestDistributorRef>().ToList();
        var talents = reference.GetAll<TalentRef>().ToList();
        Assert.NotEmpty(items);
        // The sides must agree before the first command, so that a later difference belongs to the
        // step that reports it.
        Assert.Equal(Comparable(client.gameState), Comparable(server.gameState!));

        // The fixed seed makes the walk repeatable, so a step number in a failure can be reached
        // again.
        var random = new System.Random(20261228);
        var seen = new HashSet<string>();
        long Instance()
        {
            // Picks among the client's present items. With none owned it returns 4242, which no
            // item has at that moment, so both sides also meet an unknown id.
            var ids = client.gameState.equipmentInstances.Keys.ToList();
            return ids.Count == 0 ? 4242 : ids[random.Next(ids.Count)];
        }

        for (var step = 0; step < 400; step++)
        {
            // Moves on 1 to 7199 seconds, about an hour on average, so 400 steps cover roughly 16
            // days and time-based rules get to act.
            _clock.Jump(TimeSpan.FromSeconds(random.Next(1, 2 * 3600)));
            _world.Step(1, 1.0 / 60);
            var name = "";
            OnMainThread(() =>
            {
                switch (random.Next(12))
                {
                    case 0:
                    // Three of the twelve values end a run, because runs bring in the items and
                    // currencies that the other commands need.
                    case 1:
                    case 2:
                    {
                        name = "end of run";
                        var rewards = new Dictionary<EntityRefId, long> { [items[random.Next(items.Count)].id] = 1 };
                        // Each currency joins with a chance of one in three, with an amount from 1
                        // to 399.
                        foreach (var currency in currencies.Where(_ => random.Next(3) == 0)) rewards[currency.id] = random.Next(1, 400);
                        model.matchmaking.ApplyEndGameResults(new MatchContext { matchId = "offline_" + step }, Result(model, region, rewards, random.Next(0, 90), random.Next(3) > 0));
                        break;
                    }
                    case 3:
                        name = "upgrade";
                        // The outcome is ignored here and in the commands below: a refusal is a
                        // valid step, as long as both sides are left equal.
                        model.equipment.TryUplevelEquipment(Instance(), true);
                        break;
                    case 4:
                        name = "downgrade";
                        model.equipment.TryDownlevelEquipment(Instance(), true);
                        break;
                    case 5:
                        name = "fusion";
                        // The two picks are independent, so an item may be offered as material for
                        // its own fusion.
                        model.equipment.TryFusion(Instance(), new[] { Instance() }, true);
                        break;
                    case 6:
                        name = "fusion downgrade";
                        model.equipment.DowngradeFusion(Instance(), true);
                        break;
                    case 7:
                        name = "equip";
                        model.equipment.TryEquipItem(Instance());
                        break;
                    case 8:
                        name = "unequip";
                        model.equipment.TryUnequipItem(Instance());
                        break;
                    case 9:
                    {
                        name = "chest";
                        var distributor = distributors[random.Next(distributors.Count)];
                        // Claims only when something can be collected and awards otherwise, so the
                        // step has something to do in either case.
                        if (model.chestDistributors.GetCollectableCount(distributor) > 0) model.chestDistributors.ClaimChest(distributor);
                        else model.chestDistributors.AwardDistributorCount(distributor);
                        break;
                    }
                    case 10:
                        name = "idle rewards and quests";
                        if (model.afkRewards.HasRewardsToConsume()) model.afkRewards.Consume(false);
                        model.quests.AutoclaimAllAndUpdate();
                        break;
                    default:
                    {
                        name = "talent";
                        var talent = talents[random.Next(talents.Count)];
                        // A talent that cannot be bought leaves the step without a purchase, yet
                        // its name is still counted below.
                        if (model.progression.CanPurchaseTalent(talent)) model.progression.TryPurchaseTalent(talent, true);
                        break;
                    }
                }
            });
            seen.Add(name);
            var (mine, theirs) = (Comparable(client.gameState), Comparable(server.gameState!));
            if (mine != theirs)
            {
                // Finds the first differing character. If one text is the beginning of the other,
                // this is the shorter length. The message shows up to 400 characters from 200
                // before it: for a difference at 1000, those from 800 to 1199; for one at 50,
                // those from 0.
                var at = mine.Zip(theirs).TakeWhile(p => p.First == p.Second).Count();
                Assert.Fail($"step {step} ({name}): the client and the server differ at {at}:\n{mine.Substring(Math.Max(0, at - 200), Math.Min(400, mine.Length - Math.Max(0, at - 200)))}\n{theirs.Substring(Math.Max(0, at - 200), Math.Min(400, theirs.Length - Math.Max(0, at - 200)))}");
            }
        }

        // Twelve values, three of which share one name, make 10 names. It shows that each kind of
        // command was picked, not that each succeeded.
        Assert.Equal(12 - 3 + 1, seen.Count);
        Assert.DoesNotContain(Errors(), e => e.Contains("Server:"));
        // The walk reached states worth comparing.
        Assert.True(client.gameState.equipmentInstances.Count > 20);
        Assert.Contains(client.gameState.equipmentInstances.Values, i => i.upgradeLevel > 0);
        // Shows that the game does read the injected clock; the readings made during the start
        // count too.
        Assert.True(_clock.readings > 400);
    }

    [Fact]
    public void Thirty_end_of_run_drops_then_an_equip_of_each_after_a_restart_all_succeed()
    {
        Start();
        var scope = MetaScope();
        var model = scope.Resolve<IMetaModel>();
        var reference = scope.Resolve<IReference>();
        var region = Brask.Game.Meta.Startup.MetaRegistrator.FirstRegion(reference)!;
        var items = reference.GetAll<EquipmentDropItemRef>().ToList();
        // A copied set, not a view of the live keys, so items the player already had can be told
        // from the drops.
        var before = scope.Resolve<IPlayRules>().gameState.equipmentInstances.Keys.ToHashSet();

        for (var run = 0; run < 30; run++)
        {
            _clock.Jump(TimeSpan.FromMinutes(3));
            _world.Step(1, 1.0 / 60);
            // Goes round the item list, so with fewer than 30 items some drop again; each drop
            // must still become an instance of its own for the count of 30 to hold.
            var drop = new Dictionary<EntityRefId, long> { [items[run % items.Count].id] = 1 };
            OnMainThread(() => model.matchmaking.ApplyEndGameResults(new MatchContext { matchId = "offline_run" + run }, Result(model, region, drop, 10, true)));
        }
        var dropped = scope.Resolve<IPlayRules>().gameState.equipmentInstances.Keys.Where(id => !before.Contains(id)).ToList();
        Assert.Equal(30, dropped.Count);

        SoftRestart();
        var after = MetaScope();
        // Model and server are resolved again, because the ones held from before the restart need
        // not be those the new menus use.
        var equipment = after.Resolve<IMetaModel>().equipment;
        var server = (OfflineServerProtocol)after.Resolve<IServerProtocol>();
        foreach (var id in dropped)
        {
            _world.Step(1, 1.0 / 60);
            Assert.True(Brask.Testing.MainThreadCalls.Call(_world, () => equipment.TryEquipItem(id)), $"the client cannot equip the dropped item {id}");
            Assert.True(equipment.isEquipped(id));
            // The server is checked right after each equip, so nothing relies on an earlier item
            // staying equipped.
            Assert.Contains(server.gameState!.equippedItemInstances.Values, equipped => equipped == id);
        }
        Assert.DoesNotContain(Errors(), e => e.Contains("Server:"));
    }
}
