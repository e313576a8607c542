/*
 * Turns what happens during one run into analytics events. Most methods encode their details as
 * JSON and pass them to Send, which adds the main and player field groups, the run id and the
 * freshly serialized run context before calling the shared analytics service. Position heartbeats
 * call the service directly with fewer fields, while tutorial steps and received items go through
 * the service's own tutorial and economy reports. The context is built in two reused buffers, so
 * calls on one instance must not overlap.
 */
using Brask.Rules.Analytics;
using Brask.Rules.Equipment;
using System.Globalization;
using Brask.Game.Battle.Level;
using Brask.Reference;
using Brask.Reference.Json;
using Portable.Reference.Gameplay;

namespace Brask.Game.Services.Analytics;

/// <summary>Reports of one run, each carrying the run id and the JSON of the run's context.</summary>
public class LevelAnalytics : ILevelAnalytics
{
    private readonly GameAnalytics _gameAnalytics;
    /// <summary>
    /// Read again for each event, so changes made to this object during the run show up in later
    /// reports.
    /// </summary>
    private readonly AnalyticsLevelData _data;
    private readonly IJSON _json;
    private readonly bool _logHeartBeats;
    private readonly Dictionary<string, object?> _levelDataBuffer = new();
    private readonly Dictionary<string, object?> _fpsBuffer = new();
    /// <summary>
    /// One instance returned for each null ability list; receivers must only read it, or later
    /// reports would carry their entries.
    /// </summary>
    private static readonly Dictionary<string, int> _empty = new();

    public LevelAnalytics(GameAnalytics gameAnalytics, AnalyticsLevelData data, IJSON json, bool logHeartBeats)
    {
        _gameAnalytics = gameAnalytics;
        _data = data;
        _json = json;
        _logHeartBeats = logHeartBeats;
    }

    public string GetSerializedLevelData()
    {
        // Both buffers are refilled on each call, and the frame rate buffer is nested inside the
        // other. Reuse is possible because the method returns finished text, not the dictionaries.
        _fpsBuffer.Clear();
        _fpsBuffer["min"] = _data.fps.min;
        _fpsBuffer["median"] = _data.fps.avg;
        _fpsBuffer["max"] = _data.fps.max;
        _levelDataBuffer.Clear();
        _levelDataBuffer["region"] = _data.regionId;
        _levelDataBuffer["room"] = _data.roomId;
        _levelDataBuffer["seed"] = HumanReadableSeed.FromInt(_data.seed);
        _levelDataBuffer["scenario"] = _data.scenarioId;
        _levelDataBuffer["mastery_level"] = _data.playerMasteryLevel;
        _levelDataBuffer["hp"] = _data.hp;
        _levelDataBuffer["attack"] = _data.attack;
        _levelDataBuffer["health"] = _data.health;
        _levelDataBuffer["fps"] = _fpsBuffer;
        return _json.Encode(_levelDataBuffer);
    }

    /// <summary>
    /// Counts repeats of each id: a, b, a gives a = 2 and b = 1.
    /// </summary>
    public static Dictionary<string, int> GroupAbilities(IEnumerable<string>? abilities)
    {
        if (abilities is null) return _empty;
        var d = new Dictionary<string, int>();
        // A missing key reads as 0, so the first occurrence stores 1.
        foreach (var a in abilities) d[a] = d.GetValueOrDefault(a) + 1;
        return d;
    }

    /// <summary>
    /// Common path of the run events. extra holds field groups for values that have no parameter of
    /// their own, and they follow the two common groups.
    /// </summary>
    private void Send(string name, string? st3, string? v, params IEnumerable<KeyValuePair<string, object?>>?[] extra)
    {
        var groups = new List<IEnumerable<KeyValuePair<string, object?>>?> { _gameAnalytics.MainInfo(), _gameAnalytics.PlayerInfo() };
        groups.AddRange(extra);
        _gameAnalytics.LogEvent(name, _data.runId, GetSerializedLevelData(), st3, v, null, groups.ToArray());
    }

    public virtual void LogGameStarted() => Send("game_start", null, null);

    public virtual void LogGameFinished(string reason, string? killerBotPrototypeRefId, string? killerBotAttackRefId, string? killerDamageZoneId, IEnumerable<string>? activeAbilities)
    {
        var o = new Dictionary<string, object?> { ["reason"] = reason };
        // Only known killer ids are written, so a finish without a killer carries just the reason.
        if (killerBotPrototypeRefId is not null) o["botPrototypeRef"] = killerBotPrototypeRefId;
        if (killerBotAttackRefId is not null) o["botAttackRefId"] = killerBotAttackRefId;
        if (killerDamageZoneId is not null) o["damageZoneId"] = killerDamageZoneId;
        // The st3 slot is taken by the reason JSON, so the ability counts travel as an additional
        // st4 field.
        Send("game_finish", _json.Encode(o), null, GameAnalytics.AdditionalKey("st4", _json.Encode(GroupAbilities(activeAbilities))));
    }

    public virtual void LogLevelEntered(IEnumerable<string>? activeAbilities) => Send("level_enter", _json.Encode(GroupAbilities(activeAbilities)), null);

    public virtual void LogCharacterPositionHeartBeatEvent(float x, float y, float z, bool isAlive)
    {
        // Checked first, so that a disabled heartbeat costs no serialization of the run context.
        if (!_logHeartBeats) return;
        // Skips Send and attaches only the main group, which keeps this event smaller. The
        // invariant culture writes decimals with a point, so they cannot be confused with the
        // separating commas: "1.5, 0, -2".
        _gameAnalytics.LogEvent("hb_loc", _data.runId, GetSerializedLevelData(),
            string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}", x, y, z), isAlive.ToString(), null, _gameAnalytics.MainInfo());
    }

    public virtual void LogTutorialStepStarted(string step) => _gameAnalytics.LogTutorialEvent(TutorialContext.Gameplay, step);

    /// <summary>
    /// Reported as an economy transaction, which is not given the run context; the run id is passed
    /// as st3 to keep the link to the run.
    /// </summary>
    public virtual void LogItemsReceived(IEnumerable<KeyValuePair<EntityRef, long>> items) =>
        _gameAnalytics.StartEcoTransaction(EcoSource.Gameplay).LogItemsReceived(items, [new KeyValuePair<string, object?>("st3", _data.runId)]);

    /// <summary>
    /// Sends the ids as a list in the given order, repeats included, rather than as counts; a null
    /// id becomes an empty string.
    /// </summary>
    public virtual void LogAbilitySelected(IEnumerable<AbilityRef> abilities) =>
        Send("ability_pick", null, null, GameAnalytics.AdditionalKey("st4", _json.Encode(abilities.Select(a => a.id.id ?? "").ToList())));

    public virtual void LogDamageStatistics(IEnumerable<KeyValuePair<DamageDescriptor, float>> damage)
    {
        // One entry per damage source. A source part that is absent keeps its key with a null
        // value, unlike the finish report, which leaves such keys out.
        var list = damage.Select(kv => new Dictionary<string, object?>
        {
            ["botPrototypeRef"] = kv.Key.botPrototype?.id.id,
            ["botAttackRef"] = kv.Key.botAttack?.id.id,
            ["damageZoneRef"] = kv.Key.damageZone?.id.id,
            ["damage"] = kv.Value,
        }).ToList();
        Send("dmg_stats", _json.Encode(list), null);
    }
}
