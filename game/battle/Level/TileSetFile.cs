namespace Brask.Game.Battle.Level;

/// <summary>
/// The authored form of a tile set in content/tiles: tile templates, wall and roof pieces and generator
/// configurations, each array optional. Field names are the JSON names in camel case.
/// </summary>
public sealed class TileSetFile
{
    /// <summary>The set's name, the folder of its templates' resource paths.</summary>
    public string? Set { get; init; }

    public List<TileEntry>? Tiles { get; init; }

    public List<WallEntry>? Walls { get; init; }

    public List<RoofEntry>? Roofs { get; init; }

    public List<ConfigEntry>? Configs { get; init; }

    public sealed class TileEntry
    {
        public string? Name { get; init; }
        public string? North { get; init; }
        public string? East { get; init; }
        public string? South { get; init; }
        public string? West { get; init; }
        public string? NorthNeg { get; init; }
        public string? EastNeg { get; init; }
        public string? SouthNeg { get; init; }
        public string? WestNeg { get; init; }
        public string? Labels { get; init; }
        public int Weight { get; init; } = 1;
        public Rotations Rotations { get; init; } = Rotations.Four;
        public int Limit { get; init; }

        /// <summary>Solid boxes and markers added to the floor and side walls every tile gets from its tags.</summary>
        public List<GeometryEntry>? Geometry { get; init; }
    }

    /// <summary>
    /// One piece of a template's geometry in its own frame (centre of a tile at the origin, north +z): a "box" on a
    /// named layer, a hanging "swing" piece, or a marker ("SpawnPoint", "JumpPoint", "LevelEnter", "LevelExit", "Medic", "GodRay",
    /// "GodRayLight", "MapMarker").
    /// </summary>
    public sealed class GeometryEntry
    {
        public string? Kind { get; init; }
        public string? Name { get; init; }
        public float[]? Position { get; init; }
        public float[]? Size { get; init; }

        /// <summary>Degrees about the vertical axis.</summary>
        public float Yaw { get; init; }

        public string? Layer { get; init; }

        /// <summary>Red, green, blue from 0 to 1.</summary>
        public float[]? Color { get; init; }

        /// <summary>A landing point of a jump route.</summary>
        public bool IsEnd { get; init; }

        /// <summary>The axis a "swing" piece rocks about, in its own frame; (1, 0, 0) when absent.</summary>
        public float[]? Axis { get; init; }
    }

    public sealed class WallEntry
    {
        public string? Name { get; init; }

        /// <summary>"enter", "exit", or empty for a plain wall.</summary>
        public string? Tag { get; init; }

        public List<GeometryEntry>? Geometry { get; init; }
    }

    public sealed class RoofEntry
    {
        public string? Name { get; init; }
        public int Width { get; init; }
        public int Height { get; init; }

        public List<GeometryEntry>? Geometry { get; init; }
    }

    public sealed class LabelLimitEntry
    {
        public string? Label { get; init; }
        public int Min { get; init; }
        public int Max { get; init; }
    }

    /// <summary>A generator configuration; an omitted field keeps the default of a new asset.</summary>
    public sealed class ConfigEntry
    {
        public string? Name { get; init; }
        public string? OuterTags { get; init; }
        public bool? UseWalls { get; init; }
        public bool? UseRoof { get; init; }
        public bool? ManualDimensions { get; init; }
        public int? SquareMin { get; init; }
        public int? SquareMax { get; init; }
        public int? SideMin { get; init; }
        public int? SideMax { get; init; }
        public int? Width { get; init; }
        public int? Height { get; init; }
        public bool? ManualSeed { get; init; }
        public string? Seed { get; init; }
        public bool? GenerateNavmesh { get; init; }
        public bool? IgnorePassability { get; init; }

        /// <summary>The agent radius of the second surface baked for large bots; none leaves it out.</summary>
        public float? FattyAgentRadius { get; init; }

        public List<LabelLimitEntry>? LabelLimits { get; init; }

        /// <summary>Folders whose templates fill a path list that is not given explicitly.</summary>
        public string? TilesFolder { get; init; }
        public string? WallsFolder { get; init; }
        public string? RoofsFolder { get; init; }
        public string? TilesAdditionalFolder { get; init; }

        public string[]? TilePaths { get; init; }
        public string[]? WallPaths { get; init; }
        public string[]? RoofPaths { get; init; }
        public bool? UseAdditionalTiles { get; init; }
        public string[]? TileAdditionalPaths { get; init; }
        public bool? UseScene { get; init; }
        public string? SceneName { get; init; }
    }
}
