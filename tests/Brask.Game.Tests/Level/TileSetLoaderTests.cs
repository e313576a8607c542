/*
 * Covers the path from tile-set JSON to registered templates, configurations and tile variants.
 * The Load helper feeds JSON texts to the loader under made-up file names, which lets the error
 * tests check that a message names its source. Later tests read a real folder and step the
 * asynchronous loaders by hand, with PollingResources standing in for an engine that completes
 * requests some frames later.
 */
using System.Collections;
using Brask.Game.Battle.Level;

namespace Brask.Game.Tests.Level;

public class TileSetLoaderTests
{
    /// <summary>
    /// Names the texts file0.json, file1.json and so on, in argument order.
    /// </summary>
    private static LevelResources Load(params string[] files) =>
        TileSetLoader.Load(files.Select((json, i) => ($"file{i}.json", json)));

    /// <summary>
    /// Tile A sets just its sides and has one orientation. Tile B leaves rotations out to show the
    /// default and sets weight, labels and limit. The set registers four paths in total: two tiles,
    /// a wall and a roof.
    /// </summary>
    private const string Tiles = """
        { "set": "S",
          "tiles": [
            { "name": "A", "north": "g", "east": "g", "south": "g", "west": "g", "rotations": "None" },
            { "name": "B", "north": "w", "east": "g", "south": "g", "west": "g", "weight": 2, "labels": "x,y", "limit": 1 } ],
          "walls": [ { "name": "W", "tag": "enter" } ],
          "roofs": [ { "name": "R", "width": 3, "height": 4 } ] }
        """;

    [Fact]
    public void Templates_are_registered_under_their_set()
    {
        var resources = Load(Tiles);

        var b = Assert.IsType<LevelTemplate>(resources.Load("LevelGenerator/Tiles/S/B"));
        Assert.NotNull(b.Tile);
        Assert.Equal(["w"], b.Tile.North);
        // Rotations.Four is the default here, as the JSON for B does not mention rotations.
        Assert.Equal((2, Rotations.Four, 1), (b.Tile.Weight, b.Tile.Rotations, b.Tile.Limit));
        Assert.Equal(["x", "y"], b.Tile.Labels);
        Assert.Equal("enter", Assert.IsType<LevelTemplate>(resources.Load("LevelGenerator/Walls/S/W")).Wall?.TileTag);
        var roof = Assert.IsType<LevelTemplate>(resources.Load("LevelGenerator/Roofs/S/R")).Roof;
        Assert.Equal((3, 4), (roof?.Width, roof?.Height));
        Assert.Null(resources.Load("LevelGenerator/Tiles/S/Missing"));
    }

    [Fact]
    public void A_configuration_keeps_the_defaults_it_does_not_set_and_fills_paths_from_folders()
    {
        // The configuration comes before the file that defines the folder it names, so folders
        // have to be resolved after all files are read.
        var resources = Load(
            """{ "configs": [ { "name": "C", "sideMax": 4, "tilesFolder": "LevelGenerator/Tiles/S", "roofPaths": ["x/y"] } ] }""",
            Tiles);

        var config = Assert.IsType<LevelGeneratorConfig>(resources.Load("LevelGenerator/Conf/C"));
        // Of these values only the 4 for SideMax comes from the JSON; the others are the defaults,
        // so changing a default in LevelGeneratorConfig has to be matched here.
        Assert.Equal(("ground", true, false, 4, 16, 2, 4, 5, 4), (config.OuterTags, config.UseWalls, config.UseRoof,
            config.SquareMin, config.SquareMax, config.SideMin, config.SideMax, config.Width, config.Height));
        Assert.Equal(["LevelGenerator/Tiles/S/A", "LevelGenerator/Tiles/S/B"], config.TilePaths);
        Assert.Equal(["x/y"], config.RoofPaths);
        Assert.Empty(config.WallPaths);
        // A has one orientation and B has four, giving five variants.
        Assert.Equal(1 + 4, TileVariants.Load(resources, config.TilePaths).Length);
    }

    [Fact]
    public void Additional_tiles_count_only_when_switched_on()
    {
        var config = new LevelGeneratorConfig { MainTilePaths = ["a"], TileAdditionalPaths = ["b"] };
        Assert.Equal(["a"], config.TilePaths);
        // The path list reflects the switch at the time it is read, and the additional paths
        // follow the main ones.
        config.UseAdditionalTiles = true;
        Assert.Equal(["a", "b"], config.TilePaths);
    }

    /// <summary>
    /// Pairs a faulty text with a fragment the message must contain. The cases cover unknown
    /// properties, bad enum values, missing or repeated names, conflicting or empty folders, and
    /// JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{ "set": "S", "tiles": [ { "name": "A", "nroth": "g" } ] }""", "nroth")]
    [InlineData("""{ "set": "S", "tiles": [ { "name": "A", "rotations": "Three" } ] }""", "file0.json")]
    [InlineData("""{ "tiles": [ { "name": "A" } ] }""", "\"set\"")]
    [InlineData("""{ "set": "S", "tiles": [ { "north": "g" } ] }""", "a tile has no name")]
    [InlineData("""{ "set": "S", "tiles": [ { "name": "A" }, { "name": "A" } ] }""", "\"LevelGenerator/Tiles/S/A\" is defined twice")]
    [InlineData("""{ "configs": [ { "name": "C", "tilesFolder": "F", "tilePaths": [] } ] }""", "not both")]
    [InlineData("""{ "configs": [ { "name": "C", "tilesFolder": "Nowhere" } ] }""", "holds no templates")]
    [InlineData("""{ "configs": [ { "name": "C" }, { "name": "C" } ] }""", "defined twice")]
    [InlineData("""{ "set": "S", """, "file0.json")]
    public void Authoring_mistakes_are_reported_with_their_source(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load(json));
        Assert.Contains(expected, e.Message);
        // Parser errors and the loader's own checks alike surface as InvalidDataException, with
        // the file name at the front of the message.
        Assert.StartsWith("file0.json", e.Message);
    }

    [Fact]
    public void Loading_a_path_that_names_no_tile_template_fails_on_the_missing_template()
    {
        var resources = Load(Tiles);
        // An unknown path resolves to null, and collecting variants from it fails. The wall below
        // does load but carries no tile, so it gets the descriptive error instead.
        Assert.Throws<NullReferenceException>(() => TileVariants.Load(resources, ["LevelGenerator/Tiles/S/A", "Nope"]));
        var wall = Assert.Throws<InvalidOperationException>(() => TileVariants.Load(resources, ["LevelGenerator/Walls/S/W"]));
        Assert.Equal("There is no Tile component on prefab W", wall.Message);
        // Loader.Load keeps a null in the slot of a path it cannot find, so results stay lined up
        // with the paths.
        Assert.Equal([null], Loader.Load(resources, ["Nope"]));
    }

    [Fact]
    public void Loading_from_a_folder_reads_every_json_file()
    {
        var dir = Directory.CreateTempSubdirectory("tiles");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "s.json"), Tiles);
            // Not valid JSON, so the load would fail if the folder scan did not filter by
            // extension.
            File.WriteAllText(Path.Combine(dir.FullName, "notes.txt"), "not a tile set");
            Assert.Equal(4, TileSetLoader.LoadDirectory(dir.FullName).Paths.Count);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
        // The folder has just been deleted, which makes it a path known not to exist.
        Assert.Throws<DirectoryNotFoundException>(() => TileSetLoader.LoadDirectory(dir.FullName));
    }

    [Fact]
    public void Async_loads_wait_for_each_request_and_refill_the_list_in_order()
    {
        var resources = new PollingResources(Load(Tiles));
        // Starts with a leftover variant to show that the routine empties the list before filling
        // it.
        var variants = new List<TileVariant> { new(1) };
        IEnumerator routine = TileVariants.LoadAsync(resources, ["LevelGenerator/Tiles/S/B", "LevelGenerator/Tiles/S/A"], variants);

        var frames = 0;
        // Ticking once after each yield plays the part of the engine's frame. A request needs two
        // ticks, so the routine yields twice for B, then starts A and yields twice more.
        while (routine.MoveNext())
        {
            frames++;
            resources.Tick();
        }

        Assert.Equal(4, frames); // two frames of waiting per load
        // B is requested first and its four orientations come first, followed by the single one of
        // A.
        Assert.Equal(["B", "B", "B", "B", "A"], variants.Select(v => v.TilePrefab!.ToString()));

        var pieces = new List<object?> { "stale" };
        IEnumerator pieceRoutine = Loader.LoadAsync(resources, ["LevelGenerator/Walls/S/W", "Nope"], pieces);
        while (pieceRoutine.MoveNext()) resources.Tick();
        Assert.Equal("W", pieces[0]?.ToString());
        // The missing path keeps its slot as null, matching the synchronous loader, and the stale
        // entry is gone.
        Assert.Null(pieces[1]);
    }

    /// <summary>Each request completes after two frame ticks.</summary>
    private sealed class PollingResources(LevelResources inner) : ILevelResources
    {
        /// <summary>
        /// Requests still waiting, each with the asset it will deliver, looked up when the request
        /// was made, and the ticks left.
        /// </summary>
        private readonly List<(LevelResourceRequest request, object? asset, int ticks)> _pending = new();

        public object? Load(string path) => inner.Load(path);

        public LevelResourceRequest LoadAsync(string path)
        {
            var request = new LevelResourceRequest();
            _pending.Add((request, inner.Load(path), 2));
            return request;
        }

        public void Tick()
        {
            // Runs backwards so that removing an entry does not shift those still to be visited.
            for (var i = _pending.Count - 1; i >= 0; i--)
            {
                var (request, asset, ticks) = _pending[i];
                // A request starts at 2: the first tick stores 1, and the second finds 1 and
                // completes it.
                if (ticks <= 1)
                {
                    request.Complete(asset);
                    _pending.RemoveAt(i);
                }
                else
                {
                    // The tuple taken from the list is a copy, so the lower count has to be
                    // written back.
                    _pending[i] = (request, asset, ticks - 1);
                }
            }
        }
    }
}
