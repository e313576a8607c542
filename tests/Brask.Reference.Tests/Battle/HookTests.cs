/*
 * Checks what records look like after a load with post-load hooks: spawn texts parsed by spawn
 * type, absent lists replaced by empty ones or left null, constructor presets overridden, and
 * resource texts accepted unexamined. Each test builds records, passes them through Load and reads
 * the results from the returned database by id. Spawn builds the spawn records, whose four texts
 * mean different things for different spawn types.
 */
using Brask.Reference;
using Brask.Reference.Battle;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.Director;
using Portable.Reference.Gameplay.DropCounters;
using Portable.Reference.Modifiers;
using static Brask.Reference.Tests.Battle.BattleRecords;

namespace Brask.Reference.Tests.Battle;

/// <summary>What the post-load hooks make of stored records.</summary>
public class HookTests
{
    /// <summary>
    /// Hooks are switched on for every test here, because the parsed values and empty lists
    /// asserted below are produced by them.
    /// </summary>
    private static global::Brask.Reference.Reference Load(params EntityRef[] records) => Meta.RecordSamples.Load(runHooks: true, records);

    /// <summary>
    /// Needs four texts, since p[3] is read unconditionally. A lone null argument would be taken as
    /// the whole array, so callers without texts pass four nulls.
    /// </summary>
    private static SpawnRef Spawn(SpawnType type, params string?[] p) => new()
    {
        id = new EntityRefId("spawn"), spawnType = type, spawnParam1 = p[0], spawnParam2 = p[1], spawnParam3 = p[2], spawnParam4 = p[3],
    };

    /// <summary>
    /// Floats accept a comma or a point as decimal mark, so "2,5" gives 2.5, and text that is no
    /// number gives 0. Direction names are case-sensitive: "east" fails and falls back to North.
    /// "7" is the numeric value of Right, and a list of names is combined bit by bit, where North
    /// with East gives East.
    /// </summary>
    [Theory]
    [InlineData("East", "2,5", "10", "", Direction.East, 2.5f, 10f, 0f)]
    [InlineData("east", "1", "2", "3", Direction.North, 1f, 2f, 3f)]
    // The platform's parse: a number, a list of names and surrounding blanks are taken as it takes them.
    [InlineData("7", "x", null, "1.5", Direction.Right, 0f, 0f, 1.5f)]
    [InlineData("North, East", "3", "", "", Direction.East, 3f, 0f, 0f)]
    [InlineData(" West", "", "", "", Direction.West, 0f, 0f, 0f)]
    [InlineData("Sideways", "", "", "", Direction.North, 0f, 0f, 0f)]
    [InlineData("Right", "", "", "", Direction.Right, 0f, 0f, 0f)]
    [InlineData(null, "-1,25", "1e2", "  4 ", Direction.North, -1.25f, 100f, 4f)]
    public void SideSpawnsParseADirectionAndThreeFloats(string? p1, string? p2, string? p3, string? p4, Direction direction, float width, float length, float gap)
    {
        var spawn = Load(Spawn(SpawnType.Side, p1, p2, p3, p4)).Get<SpawnRef>(new EntityRefId("spawn"));
        Assert.Equal((direction, width, length, gap), (spawn.Direction, spawn.Width, spawn.Length, spawn.Gap));
        // The radius, rotation and angle properties belong to player spawns and must stay zero for
        // a side spawn.
        Assert.Equal((0f, 0f, 0f, 0f), (spawn.MinRadius, spawn.MaxRadius, spawn.Rotation, spawn.Angle));
    }

    /// <summary>
    /// The same four texts that hold direction, width, length and gap for a side spawn hold minimum
    /// radius, maximum radius, rotation and angle here, and the side properties keep their
    /// defaults.
    /// </summary>
    [Fact]
    public void PlayerSpawnsParseRadiiRotationAndAngle()
    {
        var spawn = Load(Spawn(SpawnType.Player, "5", "12.5", "-30", "90")).Get<SpawnRef>(new EntityRefId("spawn"));
        Assert.Equal((5f, 12.5f, -30f, 90f), (spawn.MinRadius, spawn.MaxRadius, spawn.Rotation, spawn.Angle));
        Assert.Equal((Direction.North, 0f, 0f, 0f), (spawn.Direction, spawn.Width, spawn.Length, spawn.Gap));
    }

    [Theory]
    [InlineData(SpawnType.Enter)]
    [InlineData(SpawnType.Exit)]
    public void EnterAndExitSpawnsParseNothing(SpawnType type)
    {
        // The texts are all parseable, so the defaults below show that the hook skipped them and
        // not that parsing failed.
        var spawn = Load(Spawn(type, "West", "1", "2", "3")).Get<SpawnRef>(new EntityRefId("spawn"));
        Assert.Equal((Direction.North, 0f, 0f, 0f, 0f, 0f), (spawn.Direction, spawn.Width, spawn.Gap, spawn.MinRadius, spawn.MaxRadius, spawn.Angle));
    }

    [Fact]
    public void ASpawnTypeOutsideTheEnumerationEndsTheLoad()
    {
        // The record is built outside the asserted call, so the exception has to come from the
        // load itself.
        var spawn = Spawn((SpawnType)7, null, null, null, null);
        Assert.Throws<ArgumentOutOfRangeException>(() => Load(spawn));
    }

    /// <summary>
    /// Code that reads these records depends on which lists can be null. The choice is made per
    /// field and class, not by field name: tags becomes empty on an effect but stays null on a
    /// ContainsUnitTagsSearchFilter.
    /// </summary>
    [Fact]
    public void AbsentListsBecomeEmptyWhereAHookSaysSoAndStayAbsentElsewhere()
    {
        var db = Load(Make<EffectRef>("e"), Make<SetEffectRef>("s1"), Make<SetEffectRef>("s2"), Make<QueryEffectRef>("q"),
            Make<SearchPriorityRef>("p"), Make<Portable.Reference.GameplayConfigRef>("c"), Make<EntityWithStatsRef>("w"),
            Make<ModifierRef>("m"), Make<ContainsUnitTagsSearchFilter>("f"));
        Assert.Empty(db.Get<EffectRef>(new EntityRefId("e")).tags!);
        Assert.Empty(db.Get<SearchPriorityRef>(new EntityRefId("p")).tags!);
        var s1 = db.Get<SetEffectRef>(new EntityRefId("s1"));
        var s2 = db.Get<SetEffectRef>(new EntityRefId("s2"));
        Assert.Empty(s1.effectRefs!);
        // Each record must get its own empty list. With a shared instance, an item added for one
        // effect would appear in the other.
        Assert.NotSame(s1.effectRefs, s2.effectRefs);
        Assert.NotSame(s1.tags, s2.tags);
        var query = db.Get<QueryEffectRef>(new EntityRefId("q"));
        // The lists specific to the query stay null while the tags every effect has become empty,
        // so readers of the query lists have to handle null.
        Assert.Null(query.queryTags);
        Assert.Null(query.queryIds);
        Assert.Empty(query.tags!);
        var config = db.Get<Portable.Reference.GameplayConfigRef>(new EntityRefId("c"));
        Assert.Empty(config.timerColorVersions!);
        // Two lists of one record can differ: timerColorVersions was made empty above, and this
        // one is left null.
        Assert.Null(config.timerThresholdsPct);
        var stats = db.Get<EntityWithStatsRef>(new EntityRefId("w"));
        Assert.Empty(stats.statsTag!);
        Assert.Null(stats.statsMin);
        Assert.Null(db.Get<ModifierRef>(new EntityRefId("m")).vfxNames);
        Assert.Null(db.Get<ContainsUnitTagsSearchFilter>(new EntityRefId("f")).tags);
    }

    /// <summary>
    /// A preset is visible only on a record made in code. Loading assigns each stored field over
    /// it, and a stored null counts as a value: logicsPath ends up null and does not return to its
    /// preset.
    /// </summary>
    [Fact]
    public void ConstructorPresetsHoldUntilStoredValuesReplaceThem()
    {
        var fresh = new ProjectilePropertiesRef();
        Assert.Equal(("Weapons/Grenade/GrenadeLogics", "Weapons/Grenade/GrenadeView"), (fresh.logicsPath, fresh.viewPath));
        Assert.True(new GameplayCommonRef().enableHitHoleFX);
        var stored = new ProjectilePropertiesRef { id = new EntityRefId("p"), logicsPath = null, viewPath = "Other/View" };
        var common = new GameplayCommonRef { id = new EntityRefId("main"), enableHitHoleFX = false };
        var db = Load(stored, common);
        var loaded = db.Get<ProjectilePropertiesRef>(new EntityRefId("p"));
        Assert.Null(loaded.logicsPath);
        Assert.Equal("Other/View", loaded.viewPath);
        // Looking the record up through MainId also ties that constant to the id "main" stored
        // above.
        Assert.False(db.Get<GameplayCommonRef>(new EntityRefId(GameplayCommonRef.MainId)).enableHitHoleFX);
    }

    /// <summary>
    /// isPersistent is not among the stored fields of these four classes, so its value comes from
    /// the class and not from the container. Reading through the base type DropItemRef shows that
    /// the derived class decides.
    /// </summary>
    [Fact]
    public void DropItemsArePersistentExceptMedKits()
    {
        var db = Load(Make<DropItemRef>("d"), Make<CurrencyDropItemRef>("c"), Make<EquipmentDropItemRef>("e"), Make<MedKitItemRef>("m"));
        Assert.True(db.Get<DropItemRef>(new EntityRefId("d")).isPersistent);
        Assert.True(db.Get<DropItemRef>(new EntityRefId("c")).isPersistent);
        Assert.True(db.Get<DropItemRef>(new EntityRefId("e")).isPersistent);
        Assert.False(db.Get<DropItemRef>(new EntityRefId("m")).isPersistent);
    }

    // Records check none of their resource texts when loaded: the game only looks them up among its registered
    // resources, so any text loads as written.
    public static TheoryData<EntityRef> AnyPaths => new()
    {
        new MapRef { id = new EntityRefId("map"), sceneName = "../../etc/passwd", levelGeneratorConfigName = "Conf\\..\\..\\x" },
        new BotAssemblyRef { id = new EntityRefId("bot"), prefabs = new List<string> { "Joe", "/abs/Joe" } },
        new BotPrototypeRef { id = new EntityRefId("proto"), entityPath = "C:\\Windows\\x" },
        new Portable.Reference.GameplayConfigRef { id = new EntityRefId("cfg"), levelDataFilePath = "\\\\server\\share\\level" },
        new GameplayCommonRef { id = new EntityRefId("main"), deathDissolveMaterialPath = "Materials/../../../x" },
        new ModifierRef { id = new EntityRefId("mod"), playerVFXMaterialName = ".." },
        new ProjectilePropertiesRef { id = new EntityRefId("grenade"), viewPath = "/tmp/view" },
    };

    [Theory]
    [MemberData(nameof(AnyPaths))]
    public void ResourceTextsLoadAsWritten(EntityRef record)
    {
        var db = Load(record);
        // A hook that refused a text would throw inside Load, before the count is read.
        Assert.Equal(1, db.Count());
    }

    /// <summary>
    /// Ordinary names with and without folders, in single fields and in a list, must load just as
    /// the unusual ones above do.
    /// </summary>
    [Fact]
    public void RecordsWithPlainPathsLoad()
    {
        var map = new MapRef { id = new EntityRefId("map"), sceneName = "Scenes/Arena", levelGeneratorConfigName = "Basic" };
        var bot = new BotAssemblyRef { id = new EntityRefId("bot"), prefabs = new List<string> { "Joe", "Joe_Red" } };
        Assert.Equal(2, Load(map, bot).Count());
    }
}
