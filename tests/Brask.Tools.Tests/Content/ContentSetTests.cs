/*
 * Checks the committed content by building it, loading the resulting container and running the
 * tools on it. Most checks share one build, held in Built, and look at its errors, its records or
 * its container bytes. The container is read back through the reference loader, compared with what
 * the content tool writes, and given to the server tool as its reference data. Tests that write
 * files use names with a new GUID in the temporary folder and delete them in a finally block.
 */
using Brask.Reference;
using Brask.Tools.Content;

namespace Brask.Tools.Tests.Content;

/// <summary>The committed design data in content/: sound, reproducible, complete, and read back as written.</summary>
public class ContentSetTests
{
    /// <summary>
    /// Built on first use and then shared by the tests of this class, which must therefore only
    /// read it. If the build throws, the Lazy keeps the exception and each test that asks for the
    /// value fails with it.
    /// </summary>
    private static readonly Lazy<ContentBuildResult> Built = new(() => ContentBuilder.Build(ContentFolders.Repository));

    [Fact]
    public void CommittedSetPassesEveryCheck()
    {
        // Comparing the error texts with an empty list, rather than checking a count, makes a
        // failure print the errors themselves.
        Assert.Empty(Built.Value.Errors.Select(e => e.ToString()));
        Assert.NotNull(Built.Value.Container);
    }

    [Fact]
    public void TheSameSourcesGiveTheSameBytes()
    {
        // A second full build, not the shared one, is compared byte by byte. Anything that varies
        // between runs, such as a time or an unstable order, would show here.
        var again = ContentBuilder.Build(ContentFolders.Repository);
        Assert.Equal(Built.Value.Container, again.Container);
    }

    [Fact]
    public void EveryConcreteRecordClassHasARecord()
    {
        ReferenceInitializer.Init();
        // Takes the exact runtime type of each record, so a record of a derived class does not
        // count for its base class.
        var used = Built.Value.Records.Select(r => r.Record.GetType()).ToHashSet();
        // The bare base class holds nothing but an id; every other concrete class is read by some system.
        var missing = StaticCaches.classFormattersByType.Keys.Where(t => t != typeof(EntityRef) && !used.Contains(t)).Select(t => t.Name).Order().ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryRecordReadsBackWithTheValuesOfItsSource()
    {
        var loaded = Brask.Reference.Reference.CreateFromStream(new MemoryStream(Built.Value.Container!), false);
        // Equal counts come first: the loop below starts from the source records and would not
        // notice extra ones in the container.
        Assert.Equal(Built.Value.Records.Count, loaded.Count());
        // Differences are gathered as "id.field" and checked once at the end, so one run lists
        // each field that differs instead of stopping at the first.
        var differences = new List<string>();
        foreach (var source in Built.Value.Records)
        {
            var copy = loaded.Get<EntityRef>(source.Record.id);
            Assert.Equal(source.Record.GetType(), copy.GetType());
            var formatter = StaticCaches.classFormattersByType[copy.GetType()];
            foreach (var (name, index) in formatter.fieldnameToInt)
                if (!Brask.Tests.Shared.RecordFields.Alike(formatter, source.Record, copy, name, index))
                    differences.Add($"{source.Id}.{name}");
        }
        Assert.Empty(differences);
    }

    [Fact]
    public void TheRegionsHaveFiveRoomsEndingInABossRoom()
    {
        var loaded = Brask.Reference.Reference.CreateFromStream(new MemoryStream(Built.Value.Container!), true);
        var regions = loaded.GetAll<Portable.Reference.RegionRef>();
        Assert.Equal(3, regions.Count);
        foreach (var region in regions)
        {
            Assert.Equal(5, region.rooms!.Count);
            // Rooms count from 0, so index 4 is the fifth and last. Single also demands that the
            // boss room names exactly one scenario.
            var boss = region.rooms[4].scenarioIds!.Single();
            Assert.Contains(boss.waves!.SelectMany(w => w.spawns!), s => s.bot!.isBoss);
            // A room without its own list plays a scenario whose power fits its range: there must be one, and no boss.
            foreach (var room in region.rooms.Take(4).Where(r => r.scenarioIds!.Count == 0))
            {
                // Both ends of the range count: a room from 10 to 20 accepts scenarios of power 10
                // and of power 20. Changing a scenario's power can therefore empty a room's choice
                // or bring a boss into it.
                var candidates = loaded.GetAll<Portable.Reference.Gameplay.Director.ScenarioRef>().Where(s => s.power >= room.powerMin && s.power <= room.powerMax).ToList();
                Assert.NotEmpty(candidates);
                Assert.DoesNotContain(candidates.SelectMany(c => c.waves!).SelectMany(w => w.spawns!), s => s.bot!.isBoss);
            }
        }
        // Records the battle reads by their fixed ids.
        Assert.NotNull(loaded.Find<Portable.Reference.GameplayCommonRef>(new EntityRefId(Portable.Reference.GameplayCommonRef.MainId)));
        Assert.NotNull(loaded.Find<Portable.Reference.Gameplay.Director.ScenarioCommonConfigRef>(new EntityRefId(Portable.Reference.Gameplay.Director.ScenarioCommonConfigRef.Id)));
        Assert.Equal(20, loaded.GetAll<Portable.Reference.MetaLevelRef>().Count);
        Assert.Single(loaded.GetAll<Portable.Reference.GameConfigRef>());
    }

    [Fact]
    public void ContentToolChecksAndBuildsAndRefusesUnknownOptions()
    {
        var tool = new Brask.Tools.ContentSet.ContentTool();
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, tool.Run(new[] { "check", "--content", ContentFolders.Repository }, output, error));
        Assert.Contains("are sound", output.ToString());

        var file = Path.Combine(Path.GetTempPath(), "brask-reference-" + Guid.NewGuid().ToString("N") + ".bytes");
        try
        {
            Assert.Equal(0, tool.Run(new[] { "build", "--content", ContentFolders.Repository, "--out", file }, output, error));
            Assert.Equal(Built.Value.Container, File.ReadAllBytes(file));
            // The second build to the same path finds identical bytes and must say so, while still
            // ending with code 0.
            Assert.Equal(0, tool.Run(new[] { "build", "--content", ContentFolders.Repository, "--out", file }, output, error));
            Assert.Contains("(unchanged)", output.ToString());
        }
        finally
        {
            File.Delete(file);
        }

        // An unknown option ends with code 2, and the error text must quote the option as it was
        // typed.
        Assert.Equal(2, tool.Run(new[] { "check", "--colour" }, output, error));
        Assert.Contains("'--colour'", error.ToString());
    }

    [Fact]
    public void TheOnDeviceServerStartsANewPlayerFromTheSet()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brask-content-server-" + Guid.NewGuid().ToString("N"));
        var container = folder + ".bytes";
        try
        {
            File.WriteAllBytes(container, Built.Value.Container!);
            // Each call makes a new ServerTool over the same data folder, so what one command
            // changes reaches the next only through that folder. The tool's error text becomes the
            // failure message when the code is not 0.
            string Run(params string[] command)
            {
                var output = new StringWriter();
                var error = new StringWriter();
                var code = new Brask.Tools.Server.ServerTool().Run(new[] { "--data", folder, "--reference", container, "--json" }.Concat(command).ToArray(), output, error);
                Assert.True(code == 0, error.ToString());
                return output.ToString();
            }

            var state = Run("state");
            Assert.Contains("\"equippedItemInstances\":{\"slot_weapon\":1,\"slot_grenade\":2,\"slot_armor\":3}", state);
            Assert.Contains("\"sc\":{\"count\":500", state);
            // 100 coins cost 10 gems, as the coins' exchange price says.
            state = Run("exchange", "sc=100");
            // The 500 coins seen in the first state plus the 100 bought make 600, which also shows
            // that the player was kept between the two runs.
            Assert.Contains("\"sc\":{\"count\":600", state);
            Assert.Contains("\"currency_gems\":{\"count\":10", state);
        }
        finally
        {
            // Directory.Delete throws when the folder is missing, as it may be if the server
            // failed early; File.Delete accepts a missing file.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            File.Delete(container);
        }
    }
}
