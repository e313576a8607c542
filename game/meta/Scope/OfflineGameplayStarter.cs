using Brask.Game.App.Errors;
using Brask.Game.App.Root;
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Startup;
using Brask.Game.Services;
using Brask.Game.Ui.Root;
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Common;
using Portable.Reference;

namespace Brask.Game.Meta.Scope;

/// <summary>
/// Takes the player from the menu into a region run and brings its result back: the run is saved whenever a room
/// is entered, the first player's result is applied through the client rules (and so reaches the save), and the
/// menu comes back whatever way the run ends.
/// </summary>
public sealed class OfflineGameplayStarter : IOfflineGameplayStarter
{
    private readonly IReference _reference;
    private readonly IPlayRules _rules;
    private readonly IMetaModel _meta;
    private readonly IGameplaySave _save;
    private readonly IRootViewModel _root;
    private readonly IRootHost _host;
    private readonly IRootExceptionProcessor _errors;
    private readonly Func<ShowMainMenu> _showMainMenu;
    private readonly Func<IGameplayDrop> _dropFactory;
    private bool _isGameplayStarted;

    public OfflineGameplayStarter(IReference reference, IPlayRules rules, IMetaModel meta, IGameplaySave save, IRootViewModel root,
        IRootHost host, IRootExceptionProcessor errors, Func<ShowMainMenu> showMainMenu, Func<IGameplayDrop> dropFactory)
    {
        _reference = reference;
        _rules = rules;
        _meta = meta;
        _save = save;
        _root = root;
        _host = host;
        _errors = errors;
        _showMainMenu = showMainMenu;
        _dropFactory = dropFactory;
    }

    public bool isGameplayStarted => _isGameplayStarted;

    /// <summary>The last run's result, once it has been applied.</summary>
    public GameplayResult? lastResult { get; private set; }

    public Task? running { get; private set; }

    public void Start(GameplayState.Part part, RegionRef? region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId)
    {
        if (_isGameplayStarted)
        {
            _host.Log.LogWarning("A run is already playing; the start is ignored.");
            return;
        }
        _isGameplayStarted = true;
        running = RunAsync(part, region, saved, map, scenarioId);
    }

    /// <summary>A run id: "offline_" and a new GUID.</summary>
    public static string NewRunId() => "offline_" + Guid.NewGuid().ToString("D");

    /// <summary>The run's seed from the whole clock, so two runs started in the same minute differ.</summary>
    public static int SeedFromClock(DateTime utc) => unchecked((int)utc.Ticks ^ (int)(utc.Ticks >> 32));

    private async Task RunAsync(GameplayState.Part part, RegionRef? region, GameplayState? saved, MapRef? map, string? scenarioId)
    {
        RegionGameplay? run = null;
        try
        {
            var options = new GameplayOptions
            {
                reference = _reference,
                regionRef = region ?? throw new InvalidOperationException("The run has no region to play."),
                overrideMapRef = map,
                runId = saved?.id ?? NewRunId(),
                scenarioId = scenarioId,
                seed = SeedFromClock(DateTime.UtcNow),
                equipmentData = _rules.equipmentRules.GenerateEquipmentData(),
                part = part,
                rootViewModel = _root,
                soundManager = ServicesStartup.SoundManagerInstance(),
            };
            _host.Log.Log($"Run start: {part}, region {region.id}, run {options.runId}");
            // The normal start-up registers no battle templates; a run started from the menu needs them.
            GameResources.PrepareBattleWorld(Platform.Engine.World.Current);
            run = new RegionGameplay(options, _dropFactory(), saved);
            var current = run;
            using var saving = run.RegisterEventListener(new RegionGameplayEvents
            {
                // Saved at every room entered, so a lost application resumes the run at this room.
                onLevelEntered = () => _save.Save(current.GetGameplayState()),
            });
            _host.TimeScale = 1f;
            var result = await run.LoadAndStartGameplay(null);
            _save.Clear();
            if (result.resultRecords is { Count: > 0 } records)
                _meta.matchmaking.ApplyEndGameResults(new MatchContext(), records[0]);
            lastResult = result;
            _host.Log.Log($"Run finished: rooms cleared {result.resultRecords?.FirstOrDefault()?.roomsClearedCount ?? 0}");
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            _errors.ProcessException(e, true);
        }
        finally
        {
            if (run is not null)
            {
                try
                {
                    await run.Dispose();
                }
                catch (Exception e)
                {
                    _host.Log.LogError("The run could not be closed: " + e.Message);
                }
            }
            _host.TimeScale = 1f;
            // A failed start or run leaves the menu usable: the flag clears and the menu shows again.
            _isGameplayStarted = false;
            _showMainMenu()();
        }
    }
}
