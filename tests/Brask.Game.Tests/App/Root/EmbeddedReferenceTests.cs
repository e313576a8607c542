/*
 * Follows the design data from the JSON files in the repository, through ContentBuilder and the
 * embedded bytes, to the database that a RootMain boot loads. Boot runs such a start on a fake
 * host. EmbeddedReference holds state for the whole process: a preload waiting for a boot, and a
 * booted database waiting to be claimed by its host. The order of Preload, Boot, KeepForStartUp
 * and Claim therefore decides which instance a caller gets, and the identity checks pin that. The
 * last tests hold the resource paths named in content against what the game registers.
 */
using Brask.Game.App.Root;
using Brask.Game.Battle.Level;
using Brask.Game.Tests.App.Fakes;
using Brask.Reference;
using Brask.Reference.Battle;
using Brask.Tools.Content;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Weapons;

namespace Brask.Game.Tests.App.Root;

/// <summary>The design data in content/, as the game's build embeds it and the boot loads it.</summary>
[Collection(ProcessStatics.Name)]
public class EmbeddedReferenceTests
{
    private static string ContentFolder
    {
        get
        {
            // Climbs from the test output folder until a parent holds Brask.sln, so it works at
            // whatever depth the build writes its output.
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, "Brask.sln"))) return Path.Combine(folder.FullName, "content");
            throw new DirectoryNotFoundException("The tests run outside the repository");
        }
    }

    private static RootMain Boot(RuntimeGameProperties properties, FakeRootHost host)
    {
        var scene = RootSceneObjects.Create(new object(), new object(), new object(), Array.Empty<object>());
        var main = new RootMain(host, scene, null, () => Task.FromResult(properties));
        host.OnMain(main.Start);
        // Callers read LoadedReference as soon as this returns, so the frames stepped here have to
        // carry the boot past its load.
        host.Frame(8);
        return main;
    }

    [Fact]
    public async Task TheBuildEmbedsTheContentSetAndTheBootLoadsIt()
    {
        var properties = await RootMain.LoadRuntimeGameProperties();
        Assert.NotNull(properties.referenceXml);
        Assert.Contains("embedded reference: True", properties.ToString());

        var host = new FakeRootHost();
        var main = Boot(properties, host);

        // The expected count is built afresh from the source files, so an embedded set with
        // records missing or left over fails here.
        var expected = ContentBuilder.Build(ContentFolder).Records.Count;
        Assert.Equal(expected, main.LoadedReference!.Count());
        var line = Assert.Single(host.LogSink.Texts(LogType.Log), l => l.StartsWith("Boot: embedded reference: True", StringComparison.Ordinal));
        // Just the start of the line is compared, because the load time that follows differs from
        // run to run.
        Assert.StartsWith($"Boot: embedded reference: True, {expected} records loaded in ", line);
        Assert.Single(main.LoadedReference.GetAll<GameConfigRef>());
    }

    [Fact]
    public async Task TheStartUpsReferenceTaskTakesTheBootsDatabaseOnceAndReadsAfreshAfter()
    {
        var properties = await RootMain.LoadRuntimeGameProperties();
        var bytes = properties.referenceXml!;
        var host = new FakeRootHost();
        var main = Boot(properties, host);
        var booted = main.LoadedReference!;
        // Another boot's database is not this boot's.
        Assert.NotSame(booted, EmbeddedReference.Claim(new object(), bytes));
        // The claim by a stranger above did not use up the kept database: the right host still
        // gets the booted instance. That hand-over happens once, so the second claim parses the
        // bytes again.
        var first = EmbeddedReference.Claim(host, bytes);
        var second = EmbeddedReference.Claim(host, bytes);
        Assert.Same(booted, first);
        Assert.NotSame(first, second);
        Assert.Equal(first.Count(), second.Count());
        // The records themselves are separate objects too, so a change made through one database
        // does not show in the other.
        Assert.NotSame(first.GetAll<GameConfigRef>()[0], second.GetAll<GameConfigRef>()[0]);

        // Other bytes, even equal ones, are read for themselves.
        EmbeddedReference.KeepForStartUp(host, bytes, (Brask.Reference.Reference)booted);
        // The bytes are matched by array identity, not by content. This mismatched claim by the
        // right host also ends the hand-over, so the next one, with the original array, no longer
        // gets the booted instance either.
        Assert.NotSame(booted, EmbeddedReference.Claim(host, (byte[])bytes.Clone()));
        Assert.NotSame(booted, EmbeddedReference.Claim(host, bytes));
    }

    [Fact]
    public async Task APreloadIsTakenOnceByTheBootOfItsOwnBytesAndHandedToTheStartUp()
    {
        // Preload has to come before the properties are loaded, so that referenceXml is the very
        // array the preload belongs to; the boot recognises its preload by that array.
        EmbeddedReference.Preload();
        var properties = await RootMain.LoadRuntimeGameProperties();
        var bytes = properties.referenceXml!;
        Assert.Same(bytes, EmbeddedReference.Bytes());

        // Equal bytes of other settings are not the preload's: that boot reads its own and leaves the preload waiting.
        var otherHost = new FakeRootHost();
        var other = Boot(new RuntimeGameProperties { referenceXml = (byte[])bytes.Clone() }, otherHost);
        Assert.NotNull(other.LoadedReference);
        Assert.Same(bytes, EmbeddedReference.Bytes());

        var host = new FakeRootHost();
        var main = Boot(properties, host);
        // The other boot parsed its cloned array into a database of its own, equal in record
        // count, while this one took the waiting preload.
        Assert.NotSame(other.LoadedReference, main.LoadedReference);
        Assert.Equal(other.LoadedReference.Count(), main.LoadedReference!.Count());
        Assert.Single(host.LogSink.Texts(LogType.Log), l => l.StartsWith($"Boot: embedded reference: True, {main.LoadedReference.Count()} records loaded in ", StringComparison.Ordinal));
        // A database that came from the preload is kept for the host's start-up just like one the
        // boot parsed itself.
        Assert.Same(main.LoadedReference, EmbeddedReference.Claim(host, bytes));
        // Taken: the next reader gets bytes of its own.
        Assert.NotSame(bytes, EmbeddedReference.Bytes());
    }

    [Fact]
    public void SettingsWithoutAReferenceBootWithoutOne()
    {
        var host = new FakeRootHost();
        var main = Boot(new RuntimeGameProperties(), host);
        Assert.Null(main.LoadedReference);
        Assert.Contains("Boot: embedded reference: False", host.LogSink.Texts(LogType.Log));
    }

    [Fact]
    public void AWeaponEditedInContentPlaysWithItsNewDamage()
    {
        // The edit is made in a temporary copy, so the repository's content stays untouched even
        // if the test fails midway.
        var copy = Path.Combine(Path.GetTempPath(), "brask-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var file in Directory.GetFiles(ContentFolder, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(ContentFolder, file));
                // File.Copy does not create folders, so the target's folder is made first;
                // CreateDirectory does nothing when it already exists.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var weapons = Path.Combine(copy, "records", "battle", "weapons.json");
            var text = File.ReadAllText(weapons);
            const string pistolDamage = "\"maxDamage\": 22.0";
            // Replace leaves text without a match unchanged and reports nothing, so a changed
            // pistol value in the content is caught here and not as a puzzling damage figure
            // later.
            Assert.Contains(pistolDamage, text);
            File.WriteAllText(weapons, text.Replace(pistolDamage, "\"maxDamage\": 99.5"));

            var result = ContentBuilder.Build(copy);
            Assert.Empty(result.Errors);
            var reference = EmbeddedReference.LoadAndLog(new RuntimeGameProperties { referenceXml = result.Container }, new FakeEngineLog())!;
            var pistol = reference.Get<WeaponRef>(new EntityRefId("weapon_pistol"));
            Assert.Equal(99.5, pistol.baseStatsRef!.stats![WeaponStats.maxDamage]);
            // The rifle keeps its 16.0, which shows that the edit reached the pistol's stats and
            // not its neighbour's.
            Assert.Equal(16.0, reference.Get<WeaponRef>(new EntityRefId("weapon_rifle")).baseStatsRef!.stats![WeaponStats.maxDamage]);
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void EveryResourcePathOfTheEmbeddedReferenceIsRegisteredByTheGame()
    {
        var errors = new List<ContentError>();
        var catalog = ResourceCatalog.Load(ContentFolder, errors);
        Assert.Empty(errors);
        var registry = new ResourceRegistry();
        GameResources.Register(registry);
        var levels = TileSetLoader.LoadEmbedded();

        // This test parses the embedded bytes directly instead of through a boot, so it runs the
        // initializer itself before reading the stream.
        ReferenceInitializer.Init();
        var reference = Brask.Reference.Reference.CreateFromStream(new MemoryStream(EmbeddedReference.ReadBytes()!), false);
        var named = reference.GetEntities().Values
            .SelectMany(record => ResourceFields.PathsOf(record).Select(p => catalog.ResolvedPath(record.GetType().Name, p.Field, p.Path)))
            .ToList();

        // Two known paths must be in the list; without them an empty list would let the check for
        // unregistered paths pass with nothing checked.
        Assert.Contains("LevelGenerator/Conf/Basic", named);
        Assert.Contains("Gameplay/Prefabs/Bots/Brute", named);
        // A path counts as covered if either the registry or the tile set loader knows it.
        // Distinct reports a missing path once, however many records name it.
        Assert.Empty(named.Where(p => !registry.Contains(p) && levels.Load(p) == null).Distinct());
    }

    [Fact]
    public void TheContentResourceListIsTheGamesTemplateTable()
    {
        var errors = new List<ContentError>();
        var catalog = ResourceCatalog.Load(ContentFolder, errors);
        Assert.Empty(errors);
        // The catalogue's list is sorted but GameResources.Paths is not, so this also requires the
        // game's table to be kept in ordinal order.
        Assert.Equal(GameResources.Paths, catalog.ListedPaths.Order(StringComparer.Ordinal));
        // The builder reads the tile sets' paths the way the level loader registers them.
        Assert.Equal(TileSetLoader.LoadEmbedded().Paths.Order(StringComparer.Ordinal), catalog.TileSetPaths.Order(StringComparer.Ordinal));
    }
}
