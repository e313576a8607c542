/*
 * Builds a small, connected set of battle reference records in memory for room and run tests. The
 * constructor makes the maps, bot, region, rooms and common settings and puts them in one list;
 * the scenario, wave and spawn methods add more to it. Build then wraps that list as the reference
 * the game reads. Tests change records or add their own first and call Build last.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.Director;
using Portable.Reference.Weapons;

namespace Brask.Game.Tests.Battle;

/// <summary>Battle records made in code, as the reference data of a room or a run would give them.</summary>
internal sealed class BattleRecords
{
    /// <summary>
    /// The list Build hands over. A record that is neither in it nor linked from one that is cannot
    /// be found by the game.
    /// </summary>
    public readonly List<EntityRef> Records = new();
    public readonly MapRef GeneratedMap;
    /// <summary>
    /// Used only by the extra room "room_test", which is in the list but not in the region.
    /// </summary>
    public readonly MapRef TestMap;
    public readonly BotAssemblyRef Bot;
    public readonly RegionRef Region;
    public readonly List<RoomRef> Rooms = new();
    public readonly GameplayCommonRef Main;
    public readonly ScenarioCommonConfigRef Common;

    /// <summary>
    /// Only creates the record with its id; the caller has to add it to Records.
    /// </summary>
    public static T R<T>(string id) where T : EntityRef, new() => new() { id = new EntityRefId(id) };

    public BattleRecords(int rooms = 3, string config = "Basic")
    {
        GeneratedMap = R<MapRef>("map_generated");
        GeneratedMap.levelGeneratorConfigName = config;
        GeneratedMap.mapOptions = MapOptions.UseMapFromRoom;
        TestMap = R<MapRef>("map_test");
        TestMap.levelGeneratorConfigName = config;
        TestMap.mapOptions = MapOptions.Test;
        Bot = R<BotAssemblyRef>("bot");
        Bot.prototype = R<BotPrototypeRef>("bot_prototype");
        Bot.prototype.attacks = new List<BotAttackRef> { R<BotAttackRef>("bot_attack") };
        for (var i = 0; i < rooms; i++) Rooms.Add(Room($"room_{i}", GeneratedMap));
        Region = R<RegionRef>("region");
        // ToList makes a separate list, so changing Rooms later does not change the region's
        // rooms.
        Region.rooms = Rooms.ToList();
        Region.orderN = 1;
        Region.playersBeatenExpression = "stage*10";
        Main = R<GameplayCommonRef>(GameplayCommonRef.MainId);
        Main.curveConfigPath = "Configs/CurveConfig";
        Main.jumpConfigPath = "Configs/JumpConfig";
        Main.nonPlayerCharactersCountLimit = 10;
        Main.projectileMaxCharges = 2;
        Main.dashMaxCharges = 3;
        Main.afterTutorialRooms = new List<RoomRef>();
        Main.characterFPViewPath = "Characters/Player/FPView";
        Main.envCameraPath = "Cameras/EnvCamera";
        Main.backCameraPath = "Cameras/BackCamera";
        Main.characterPlayerEntityPath = "Characters/Player/PlayerEntity";
        Main.denominatorByDamage = 100f;
        var global = R<GameConfigRef>("game_config");
        global.heartBeatPeriodSecs = 7;
        global.currencyXp = R<CurrencyRef>("currency_xp");
        global.currencyXp.icon = "icon_xp";
        var coins = R<CurrencyRef>("sc");
        coins.icon = "icon_sc";
        Common = R<ScenarioCommonConfigRef>(ScenarioCommonConfigRef.Id);
        Common.enterZoneWidth = 4;
        Common.enterZoneLength = 10;
        Common.exitZoneWidth = 4;
        Common.exitZoneLength = 10;
        Common.extensionSteps = 2;
        Common.widthLimit = 20;
        Common.lengthLimit = 60;
        Common.minRadiusLimit = 0;
        Common.maxRadiusLimit = 80;
        Common.angleLimit = 360;
        Common.spawnDeathZoneR = 2;
        // The rooms follow in a separate call, and the bot's attack is reachable only through its
        // prototype.
        Records.AddRange([GeneratedMap, TestMap, Bot, Bot.prototype, Region, Main, global, Common, Room("room_test", TestMap),
            DebugContent.Weapon(R<WeaponRef>("weapon"), "rifle"), R<ProjectilePropertiesRef>("grenade"), coins, global.currencyXp]);
        Records.AddRange(Rooms);
        // Gives mastery_0 to mastery_2 with rising thresholds of 100, 250 and 500 points.
        foreach (var (p, i) in new[] { 100L, 250L, 500L }.Select((p, i) => (p, i)))
        {
            var m = R<MasteryLevelRef>($"mastery_{i}");
            m.requiredPoints = p;
            Records.Add(m);
        }
        // The meta levels the result screen's bar runs over at a run's end.
        foreach (var (p, i) in new[] { 0L, 20L, 60L }.Select((p, i) => (p, i)))
        {
            var m = R<MetaLevelRef>($"meta_{i}");
            m.orderN = i;
            // The first level needs 0 points, so a player without any already stands on a level.
            m.requiredPoints = p;
            Records.Add(m);
        }
    }

    /// <summary>
    /// Equal minimum and maximum make each gain a fixed number that tests can predict, while power
    /// and area stay real ranges. The room is returned without being registered, unlike what the
    /// methods below do.
    /// </summary>
    public RoomRef Room(string id, MapRef map)
    {
        var r = R<RoomRef>(id);
        r.mapRef = map;
        r.masteryGainMin = 10;
        r.masteryGainMax = 10;
        r.scGainMin = 5;
        r.scGainMax = 5;
        r.xpGainMin = 3;
        r.xpGainMax = 3;
        r.powerMin = 1;
        r.powerMax = 5;
        r.areaMin = 4;
        r.areaMax = 6;
        return r;
    }

    /// <summary>
    /// The default power of 2 and area of 1 to 100 fit the rooms made here, whose power runs from 1
    /// to 5 and area from 4 to 6. A test narrows them to make a scenario unsuitable.
    /// </summary>
    public ScenarioRef Scenario(string id, float power = 2, int areaMin = 1, int areaMax = 100, params WaveRef[] waves)
    {
        var s = R<ScenarioRef>(id);
        s.power = power;
        s.areaMin = areaMin;
        s.areaMax = areaMax;
        s.waves = waves.ToList();
        Records.Add(s);
        return s;
    }

    /// <summary>
    /// The spawns are arguments, so they are created and registered before their wave.
    /// </summary>
    public WaveRef Wave(string id, float after, float deadPercent, params SpawnRef[] spawns)
    {
        var w = R<WaveRef>(id);
        w.timeAfterPrevWaveStart = after;
        w.deadEnemiesPercentage = deadPercent;
        w.spawns = spawns.ToList();
        Records.Add(w);
        return w;
    }

    public SpawnRef Spawn(string id, int count, float delay = 0, float period = 0, SpawnType type = SpawnType.Player)
    {
        var s = R<SpawnRef>(id);
        s.bot = Bot;
        s.count = count;
        s.spawnDelay = delay;
        s.spawnPeriod = period;
        s.spawnType = type;
        // Comes after the fields are filled, so that whatever it caches is taken from the final
        // values.
        s.CacheReference();
        Records.Add(s);
        return s;
    }

    public IReference Build() => new RecordReference(Records, "battle-test");
}
