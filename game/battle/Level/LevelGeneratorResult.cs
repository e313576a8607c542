/*
 * Carries a level's seed, size in tiles, entry and exit tiles and navigation surfaces. The values
 * arrive through the setters, or ComputeResultFromCurrentLevel measures them from a scene's tiles
 * and markers, with TileOf turning world positions into grid positions. Tiles are 10 units apart,
 * columns growing with X and rows with falling Z.
 */
using Brask.Reference.Battle;
using Platform.Engine;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Level;

/// <summary>What a built level reports to the room controller and the spawn points.</summary>
public sealed class LevelGeneratorResult
{
    /// <summary>
    /// Clockwise from north, so that TileOf can use the number of quarter turns as the index;
    /// reordering it would turn the entry and exit directions.
    /// </summary>
    public static readonly Direction[] Directions = [Direction.North, Direction.East, Direction.South, Direction.West];

    public int Seed { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public (int x, int y) EnterPosition { get; private set; }
    public Direction EnterDirection { get; private set; }
    public (int x, int y) ExitPosition { get; private set; }
    public Direction ExitDirection { get; private set; }
    public NavMeshSurface? NavMeshSurface { get; set; }
    public NavMeshSurface? NavMeshSurfaceFatty { get; set; }
    public bool PrecalculatedNavMesh { get; private set; }

    public void SetSeed(int seed) => Seed = seed;

    public void SetDimensions(int tilesX, int tilesZ)
    {
        Width = tilesX;
        Height = tilesZ;
    }

    public void SetEnterTile((int x, int y) tilePosition, Direction direction)
    {
        EnterPosition = tilePosition;
        EnterDirection = direction;
    }

    public void SetExitTile((int x, int y) tilePosition, Direction direction)
    {
        ExitPosition = tilePosition;
        ExitDirection = direction;
    }

    /// <summary>
    /// The result of a hand-made level, from its scene. The row of an entry or exit tile counts southwards from the
    /// northern edge (z = 0), as the generated levels' rows do.
    /// </summary>
    public void ComputeResultFromCurrentLevel()
    {
        PrecalculatedNavMesh = true;
        float minX = float.MaxValue, maxX = -float.MaxValue, minZ = float.MaxValue, maxZ = -float.MaxValue;
        foreach (var tile in SceneObject.FindAll<TileBehaviour>())
        {
            // Tiles under a wall are left out, because they would stretch the measured extent.
            if (tile.GetComponentInParent<WallBehaviour>(true) is not null) continue;
            var p = tile.Transform.Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        // Positions are tile centres, so one tile is added: centres from 5 to 35 give (30 + 10) /
        // 10 = 4 tiles.
        Width = Nearest((maxX - minX + 10f) / 10f);
        Height = Nearest((maxZ - minZ + 10f) / 10f);
        var (enterAt, enterDir) = TileOf(SceneObject.FindFirst<LevelEnter>()!.Transform);
        SetEnterTile(enterAt, enterDir);
        var (exitAt, exitDir) = TileOf(SceneObject.FindFirst<LevelExit>()!.Transform);
        SetExitTile(exitAt, exitDir);
    }

    private static ((int, int), Direction) TileOf(Transform marker)
    {
        var tile = marker.SceneObject.GetComponentInParent<TileBehaviour>(true)!;
        var p = tile.Transform.Position;
        // A tile centred at X 25, Z -15 gives column 2, row 1.
        var position = (Nearest((p.X - 5f) / 10f), Nearest(-(p.Z + 5f) / 10f));
        var yaw = QuaternionMath.ToEuler(tile.Transform.Rotation).Y % 360f;
        if (yaw < 0) yaw += 360f;
        // A yaw just under a full turn, such as 359.9, rounds to 4 and wraps to 0, north.
        var index = ((Nearest(yaw / 90f) % 4) + 4) % 4;
        return (position, Directions[index]);
    }

    private static int Nearest(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}
