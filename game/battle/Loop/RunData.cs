/*
 * Carries a region run from room to room: health, mastery, chosen abilities, modifier uses and the
 * place in the room lists. The full constructor gathers the lists and picks the starting room, and
 * PassCurrentRoom then advances through the parts. Mastery is kept as a running total, from which
 * GiveMastery recomputes level and fraction. CopyDataToGameplayState and SetFromGameplayState
 * carry the run out to a GameplayState and back; drops live in the drop service and are translated
 * between ids and records on the way.
 */
using Brask.Reference;
using Brask.Rules.Equipment;
using Brask.Rules.Match;
using Common;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.Director;
using Portable.Reference.Gameplay.DropCounters;
using Portable.Reference.Modifiers;
using Utils;
using Part = Common.GameplayState.Part;

namespace Brask.Game.Battle.Loop;

/// <summary>The state of one region run that outlives its rooms.</summary>
public class RunData
{
    public const string TestRoomId = "room_test";

    public string? id;
    public int levelSeed;
    public float health;
    public float maxHealth;
    public Part part;
    public IGameplayDrop gameplayDrop;
    /// <summary>
    /// The three killer fields, the damage statistics and the kill counts are not written to a
    /// GameplayState, so they last only as long as this object.
    /// </summary>
    public BotPrototypeRef? mainCharacterKillerBotPrototypeRef;
    public BotAttackRef? mainCharacterKillerBotAttackRef;
    public DamageZoneRef? mainCharacterKillerDamageZoneRef;
    public Dictionary<DamageDescriptor, float> damageStatistics = new();
    public int enemiesKilledCount;
    public int bossesKilledCount;
    /// <summary>
    /// The level and fraction below are derived from this total; GiveMastery keeps the three in
    /// step.
    /// </summary>
    private long _totalMastery;
    private int _currentMasteryLevel;
    private float _currentMasteryFractionToNextLevel;
    /// <summary>
    /// Indexes the after-tutorial list while part is AfterTutorialMissions, and the region's list
    /// otherwise.
    /// </summary>
    private int _roomIndex;
    private RoomRef? _room;
    private List<AbilityRef> _chosenAbilities = new();
    private Dictionary<ModifierRef, int> _modifiersUsage = new();
    private readonly List<MasteryLevelRef> _masteryProgression = new();
    private readonly RegionRef? _regionRef;
    private readonly List<RoomRef> _rooms = new();
    private readonly List<RoomRef> _afterTutorialRooms = new();
    private HashSet<ScenarioRef> _completedScenarios = new();

    /// <summary>An empty run with its drop service: no rooms, no mastery levels (entity tests and tools).</summary>
    // The drop service gives ids; the save keys its drops by their records.
    readonly IReference? _reference;

    /// <summary>
    /// Leaves _reference null, so CopyDataToGameplayState works on such a run only while the drop
    /// service reports no items or counters.
    /// </summary>
    public RunData(IGameplayDrop gameplayDrop)
    {
        this.gameplayDrop = gameplayDrop;
    }

    public RunData(string? id, EquipmentData equipmentData, Part part, IReference reference, GameConfig config,
        IGameplayDrop gameplayDrop, RegionRef? region, int? roomIndex)
    {
        _modifiersUsage = new Dictionary<ModifierRef, int>();
        _completedScenarios = new HashSet<ScenarioRef>();
        damageStatistics = new Dictionary<DamageDescriptor, float>();
        this.id = id;
        this.part = part;
        this.gameplayDrop = gameplayDrop;
        _reference = reference;
        _masteryProgression = reference.GetAll<MasteryLevelRef>().ToList();
        _regionRef = region;
        // A test run plays its one fixed room whatever the region. GetRoom needs at least one
        // entry here for parts other than AfterTutorialMissions.
        _rooms = part == Part.Test
            ? new List<RoomRef> { reference.Get<RoomRef>(new EntityRefId(TestRoomId)) }
            : region?.rooms ?? new List<RoomRef>();
        _afterTutorialRooms = config.reference?.afterTutorialRooms ?? new List<RoomRef>();
        _chosenAbilities = new List<AbilityRef>();
        health = equipmentData.health;
        maxHealth = equipmentData.health;
        // Runs last because it reads part and both room lists, and may change part. A null
        // roomIndex starts at the first room.
        SetRoomAndUpdateGamePart(roomIndex ?? 0);
    }

    public int CurrentMasteryLevel => _currentMasteryLevel;
    public float CurrentMasteryFractionToNextLevel => _currentMasteryFractionToNextLevel;
    public long TotalMastery => _totalMastery;
    public int RoomIndex => _roomIndex;
    public RoomRef? Room => _room;
    public RegionRef? RegionRef => _regionRef;
    public IReadOnlyList<AbilityRef> ChosenAbilities => _chosenAbilities;
    public IReadOnlyCollection<ScenarioRef> CompletedScenarios => _completedScenarios;
    public int MaxMasteryLevel => _masteryProgression.Count;
    public bool IsMaxMasteryLevel => _currentMasteryLevel >= MaxMasteryLevel;
    /// <summary>
    /// Level 0 means none reached, so level 1 is entry 0 of the progression and level 3 is entry 2.
    /// </summary>
    public MasteryLevelRef? CurrentMasteryLevelRef => _currentMasteryLevel == 0 ? null : _masteryProgression[_currentMasteryLevel - 1];

    public void PassCurrentRoom()
    {
        switch (part)
        {
            case Part.AfterTutorialMissions:
            case Part.Common:
                // The index carries over when the after-tutorial rooms run out: with two of them,
                // passing index 1 gives index 2, the part turns Common, and the region's room at 2
                // (or its last) comes next, not its first.
                SetRoomAndUpdateGamePart(_roomIndex + 1);
                break;
            case Part.Test:
                break;
            case Part.Tutorial:
                // The part changes first because SetRoomAndUpdateGamePart uses it to choose the
                // list; with no after-tutorial rooms, index 0 moves straight on to Common.
                part = Part.AfterTutorialMissions;
                SetRoomAndUpdateGamePart(0);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(part), part, null);
        }
    }

    private void SetRoomAndUpdateGamePart(int index)
    {
        _roomIndex = index;
        // Must come before GetRoom, which indexes the after-tutorial list without clamping and
        // would throw past its end.
        if (part == Part.AfterTutorialMissions && index >= _afterTutorialRooms.Count) part = Part.Common;
        _room = GetRoom(part, _rooms, _afterTutorialRooms, index);
    }

    /// <summary>The room of a part at an index; past the end of the room list, its last room.</summary>
    public static RoomRef GetRoom(Part part, IReadOnlyList<RoomRef> rooms, IReadOnlyList<RoomRef> afterTutorialRooms, int index) =>
        part == Part.AfterTutorialMissions ? afterTutorialRooms[index] : rooms[Math.Min(index, rooms.Count - 1)];

    // Clock-seeded: nothing needs this amount to replay, and it leaves the engine's generator to the views.
    public int CalculateMasteryForRoomCompletion() =>
        Ostra.Pravik.Core.Random.Range(_room!.masteryGainMin, _room.masteryGainMax + 1);

    /// <summary>
    /// Only previews the award: the total plus mastery is levelled without being stored.
    /// </summary>
    public bool WillGetNewLevelFor(int mastery) => GetLevelAndFractionForMastery(_totalMastery + mastery).level > _currentMasteryLevel;

    public (int level, float fraction) GetLevelAndFractionForMastery(long mastery) =>
        LevelCalculator.Calculate(_masteryProgression.Select(m => m.requiredPoints).ToList(), mastery);

    public int GiveTutorialMastery(int mastery) => GiveMastery(mastery);

    /// <summary>
    /// Returns how many levels the award brought, which can be more than one: going from level 1 to
    /// level 3 returns 2, and staying within a level returns 0.
    /// </summary>
    public int GiveMastery(int mastery)
    {
        _totalMastery += mastery;
        var (level, fraction) = GetLevelAndFractionForMastery(_totalMastery);
        // Taken before the stored level is overwritten, or the difference would be zero.
        var gained = level - _currentMasteryLevel;
        _currentMasteryLevel = level;
        _currentMasteryFractionToNextLevel = fraction;
        EngineLog.Info(string.Format("m-> mastery gained = {0}, total mastery = {1}", mastery, _totalMastery));
        EngineLog.Info(string.Format("m-> mastery {0} corresponds to level {1}", _totalMastery, level));
        EngineLog.Info(string.Format("m-> need to give {0} level(s)", gained));
        EngineLog.Info(string.Format("m-> player level now {0} ({1} in HUD)", level, level + 1));
        return gained;
    }

    public void AddCompletedScenario(ScenarioRef scenario)
    {
        EngineLog.Info("Added completed scenario: " + scenario.id.id);
        _completedScenarios.Add(scenario);
    }

    public void AddAbility(AbilityRef ability) => _chosenAbilities.Add(ability);

    /// <summary>Whether a usage-limited modifier may fire once more; counts the use when it may.</summary>
    public bool HandleModifierUsage(ModifierRef modifier, int limit)
    {
        // Checked before the lookup, because a first use is granted without comparing it to the
        // limit. With limit 2, the first call stores 1, the second stores 2, and the third finds 2
        // >= 2 and is refused.
        if (limit == 0) return false;
        if (_modifiersUsage.TryGetValue(modifier, out var count))
        {
            if (count >= limit) return false;
            _modifiersUsage[modifier] = count + 1;
            return true;
        }
        _modifiersUsage[modifier] = 1;
        return true;
    }

    public void SetTotalMastery(long total) => _totalMastery = total;

    /// <summary>
    /// Overwrites the run with a saved state, reading null collections as empty. The ability list
    /// and usage dictionary are taken over without a copy here, while completed scenarios go into a
    /// new set.
    /// </summary>
    public void SetFromGameplayState(GameplayState state)
    {
        id = state.id;
        levelSeed = state.levelSeed;
        health = state.health;
        maxHealth = state.maxHealth;
        _totalMastery = state.totalMastery;
        _currentMasteryLevel = state.currentMasteryLevel;
        _currentMasteryFractionToNextLevel = state.currentMasteryFractionToNextLevel;
        _roomIndex = state.roomIndex;
        _chosenAbilities = state.chosenAbilities ?? new List<AbilityRef>();
        _modifiersUsage = state.modifiersUsage ?? new Dictionary<ModifierRef, int>();
        part = state.part;
        gameplayDrop.SetCounters((state.dropCounters ?? new()).Select(p => new KeyValuePair<EntityRefId, long>(p.Key.id, p.Value)));
        gameplayDrop.SetDrop((state.dropItems ?? new()).Select(p => new KeyValuePair<EntityRefId, long>(p.Key.id, p.Value)));
        damageStatistics = new Dictionary<DamageDescriptor, float>();
        _completedScenarios = new HashSet<ScenarioRef>(state.completedScenarios ?? new List<ScenarioRef>());
    }

    /// <summary>
    /// Hands over the live ability list and usage dictionary rather than copies; drops and
    /// scenarios are collected afresh.
    /// </summary>
    public void CopyDataToGameplayState(GameplayState state)
    {
        state.id = id;
        state.levelSeed = levelSeed;
        state.health = health;
        state.maxHealth = maxHealth;
        state.totalMastery = _totalMastery;
        state.currentMasteryLevel = _currentMasteryLevel;
        state.currentMasteryFractionToNextLevel = _currentMasteryFractionToNextLevel;
        state.roomIndex = _roomIndex;
        state.regionRef = _regionRef;
        state.chosenAbilities = _chosenAbilities;
        state.modifiersUsage = _modifiersUsage;
        state.part = part;
        // ToDictionary throws on a repeated key, so each id must resolve to a distinct record.
        state.dropItems = gameplayDrop.GetSummaryDrop().ToDictionary(p => _reference!.Get<DropItemRef>(p.Key), p => p.Value);
        state.dropCounters = gameplayDrop.GetCounterValues().ToDictionary(p => _reference!.Get<DropCounterRef>(p.Key), p => p.Value);
        state.completedScenarios = _completedScenarios.ToList();
    }
}
