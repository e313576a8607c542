/*
 * Builds an in-memory reference for launcher tests, with no content files read for the records
 * themselves. Build creates the records through small local factories, links them into maps,
 * rooms, scenarios, waves and spawns, and hands one flat list to RecordReference. Tests rely on
 * the ids, the counts and some of the values, so a change here can break assertions elsewhere.
 * Each call creates new records, which lets a test alter one without touching another launcher's
 * content.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.Director;
using Portable.Reference.Weapons;

namespace Brask.Game.Tests.Battle;

/// <summary>
/// A small set of battle records for launcher tests: one generated map, a test map, a region of three rooms,
/// scenarios, a weapon, a grenade and a bot.
/// </summary>
public static class DebugContent
{
    /// <summary>A weapon with the built-in model and stat assets of a kind ("rifle", "pistol", ...).</summary>
    public static WeaponRef Weapon(WeaponRef weapon, string kind)
    {
        // Ids and asset names are derived, not looked up: weapon_rifle with kind "rifle" gets
        // weapon_rifle_assets, weapon_rifle_fp, anim_rifle and recoil_rifle. A kind without
        // matching built-in assets is not noticed here.
        weapon.assetsRef = new WeaponAssetsRef { id = new EntityRefId(weapon.id.id + "_assets"), mainPartFP = $"weapon_{kind}_fp" };
        weapon.featuresRef = new WeaponFeaturesRef { id = new EntityRefId(weapon.id.id + "_features"), animationStatsId = $"anim_{kind}", recoilStatsId = $"recoil_{kind}" };
        // Damage bounds are 20 and 10, tied to ranges of 20 and 40, with 60 as the longest range;
        // a clip holds 30.
        weapon.baseStatsRef = new WeaponStatsRef
        {
            id = new EntityRefId(weapon.id.id + "_stats"),
            stats = new Dictionary<WeaponStats, double>
            {
                [WeaponStats.maxDamage] = 20, [WeaponStats.minDamage] = 10, [WeaponStats.rateOfFire] = 600, [WeaponStats.effectiveFireRange] = 20,
                [WeaponStats.minDamageFireRange] = 40, [WeaponStats.maxFireRange] = 60, [WeaponStats.clipSize] = 30, [WeaponStats.headshotCoef] = 2,
            },
        };
        // The record passed in is changed and returned, so the call can sit inside a list
        // initializer.
        return weapon;
    }

    // A currency as the result screen's reward cards show it: with its icon.
    private static CurrencyRef Currency(string id) =>
        new() { id = new EntityRefId(id), icon = "icon_" + id };

    public static IReference Build()
    {
        // Every record needs an id to be found by, so this factory sets it together with the
        // construction.
        T R<T>(string id) where T : EntityRef, new() => new() { id = new EntityRefId(id) };

        var generated = R<MapRef>("map_basic");
        generated.displayName = "Basic generated level";
        generated.levelGeneratorConfigName = "Basic";
        generated.mapOptions = MapOptions.UseMapFromRoom;
        // Both maps use the "Basic" generator configuration. Only the map options set them apart,
        // and they decide which part of the game the launcher picks.
        var test = R<MapRef>("map_test");
        test.displayName = "Test room (generated)";
        test.levelGeneratorConfigName = "Basic";
        test.mapOptions = MapOptions.Test;

        var bot = R<BotAssemblyRef>("bot_dummy");
        bot.prototype = R<BotPrototypeRef>("proto_dummy");
        bot.prototype.attacks = new List<BotAttackRef> { R<BotAttackRef>("attack_dummy") };

        // All spawns share the one bot record captured from above. CacheReference comes last, once
        // the type and its four text parameters are set.
        SpawnRef Spawn(string id, int count, SpawnType type)
        {
            var s = R<SpawnRef>(id);
            s.bot = bot;
            s.count = count;
            s.spawnPeriod = 2f;
            s.spawnType = type;
            s.spawnParam1 = "5";
            s.spawnParam2 = "25";
            s.spawnParam3 = "0";
            s.spawnParam4 = "180";
            s.CacheReference();
            return s;
        }

        ScenarioRef Scenario(string id, float power, params WaveRef[] waves)
        {
            var s = R<ScenarioRef>(id);
            s.waves = waves.ToList();
            s.power = power;
            s.areaMin = 1;
            s.areaMax = 100;
            return s;
        }

        // The delay is measured from the start of the previous wave: wave_b2 has 5, while first
        // waves have 0.
        WaveRef Wave(string id, float after, params SpawnRef[] spawns)
        {
            var w = R<WaveRef>(id);
            w.timeAfterPrevWaveStart = after;
            w.deadEnemiesPercentage = 50f;
            w.spawns = spawns.ToList();
            return w;
        }

        var scenarios = new[]
        {
            Scenario("sc_one_wave", 1f, Wave("wave_a", 0f, Spawn("spawn_a", 3, SpawnType.Player))),
            Scenario("sc_two_waves", 2f, Wave("wave_b1", 0f, Spawn("spawn_b1", 2, SpawnType.Enter)), Wave("wave_b2", 5f, Spawn("spawn_b2", 2, SpawnType.Exit))),
        };

        // The room's power range 0 to 10 covers both scenarios' powers (1 and 2), and its area
        // range 4 to 12 lies inside their 1 to 100.
        RoomRef Room(string id, MapRef map)
        {
            var r = R<RoomRef>(id);
            r.mapRef = map;
            r.masteryGainMin = 40;
            r.masteryGainMax = 60;
            r.scGainMin = 10;
            r.scGainMax = 20;
            r.xpGainMin = 5;
            r.xpGainMax = 10;
            r.powerMin = 0;
            r.powerMax = 10;
            r.areaMin = 4;
            r.areaMax = 12;
            return r;
        }

        var rooms = new[] { Room("room_1", generated), Room("room_2", generated), Room("room_3", generated) };
        // Kept out of the region, so a region run has three rooms, but added to the records, so
        // the launcher lists four.
        var testRoom = Room("room_test", test);
        var region = R<RegionRef>("region_debug");
        region.rooms = rooms.ToList();
        region.playersBeatenExpression = "stage*10";

        var main = R<GameplayCommonRef>(GameplayCommonRef.MainId);
        main.curveConfigPath = "Configs/CurveConfig";
        main.jumpConfigPath = "Configs/JumpConfig";
        main.projectileMaxCharges = 2;
        main.projectileChargeDuration = 5f;
        main.dashMaxCharges = 2;
        main.dashChargeDuration = 3f;
        main.nonPlayerCharactersCountLimit = 12;
        main.allAttackForDebugInit = 100f;
        main.characterFPViewPath = "Characters/Player/FPView";
        main.envCameraPath = "Cameras/EnvCamera";
        main.backCameraPath = "Cameras/BackCamera";
        main.characterPlayerEntityPath = "Characters/Player/PlayerEntity";
        main.denominatorByDamage = 100f;
        main.afterTutorialRooms = new List<RoomRef>();
        var global = R<GameConfigRef>("game_config");
        global.heartBeatPeriodSecs = 10;
        global.currencyXp = Currency("currency_xp");
        var common = R<ScenarioCommonConfigRef>(ScenarioCommonConfigRef.Id);
        common.enterZoneWidth = 4;
        common.enterZoneLength = 10;
        common.exitZoneWidth = 4;
        common.exitZoneLength = 10;
        common.extensionSteps = 3;
        common.widthLimit = 20;
        common.lengthLimit = 60;
        common.minRadiusLimit = 2;
        common.maxRadiusLimit = 60;
        common.angleLimit = 360;
        common.spawnDeathZoneR = 3;

        // Select is lazy, so the records come into being when AddRange walks the sequence below.
        // Walking it a second time would create different instances. The order numbers start at 1
        // and the damage coefficients run 1.1, 1.2, 1.3.
        var mastery = new[] { 100L, 250L, 500L }.Select((p, i) =>
        {
            var m = R<MasteryLevelRef>($"mastery_{i + 1}");
            m.orderN = i + 1;
            m.requiredPoints = p;
            m.playerDamageCoef = 1f + 0.1f * (i + 1);
            return m;
        });

        // The meta levels the result screen's bar runs over at a run's end.
        var meta = new[] { 0L, 20L, 60L }.Select((p, i) =>
        {
            var m = R<MetaLevelRef>($"meta_{i}");
            m.orderN = i;
            m.requiredPoints = p;
            return m;
        });

        // Nested records are listed on their own as well as through their parents: the prototype,
        // the experience currency, and further down the waves and spawns.
        var records = new List<EntityRef> { generated, test, bot, bot.prototype, region, main, global, common, testRoom,
            Weapon(R<WeaponRef>("weapon_rifle"), "rifle"), R<ProjectilePropertiesRef>("grenade_frag"), Currency("sc"), global.currencyXp };
        records.AddRange(rooms);
        records.AddRange(scenarios);
        records.AddRange(scenarios.SelectMany(s => s.waves!));
        records.AddRange(scenarios.SelectMany(s => s.waves!).SelectMany(w => w.spawns!));
        records.AddRange(mastery);
        records.AddRange(meta);
        return new RecordReference(records, "debug-built-in");
    }
}
