using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Level;

/// <summary>On a tile instance: the tile it was made from.</summary>
public sealed class TileBehaviour : Behaviour
{
    public Tile? tile;
}

/// <summary>On a wall piece: "enter", "exit" or a plain wall.</summary>
public sealed class WallBehaviour : Behaviour
{
    public string TileTag = "";
}

/// <summary>On a roof piece: the grid size in tiles it covers.</summary>
public sealed class RoofBehaviour : Behaviour
{
    public int Width;
    public int Height;
}

/// <summary>
/// Builds the scene-object template of a tile, wall or roof. Every tile gets a floor slab and, from its tags, a
/// solid wall on a side that shows only "wall", a wall with a doorway on a side that shows "door" without
/// "ground", the level entry on its "enter" side and the exit trigger on its "exit" side; open tiles get a spawn
/// point. The authored geometry of the tile set is added on top. Frames: a tile's centre is its origin and north
/// is +z; a wall piece stands on the grid edge at z = 0 facing outwards (+z); a roof piece starts at the grid's
/// north-west corner.
/// </summary>
public static class TileGeometry
{
    public const float WallHeight = 4f;
    public const float WallThickness = 0.5f;
    public const float DoorWidth = 3f;
    public const string SolidLayer = "MoveShootCollider";

    private static readonly Color FloorColor = new(0.55f, 0.58f, 0.52f);
    private static readonly Color WallColor = new(0.66f, 0.62f, 0.56f);
    private static readonly Color ExitColor = new(0.25f, 0.8f, 0.35f);

    private static readonly Dictionary<Color, Material> s_materials = new();

    public static SceneObject BuildPrefab(LevelTemplate template)
    {
        var root = SceneObject.CreateTemplate(template.Name);
        if (template.Tile is { } tile) BuildTile(root, tile);
        if (template.Wall is { } wall) BuildWall(root, wall);
        if (template.Roof is { } roof) BuildRoof(root, roof);
        foreach (var g in template.Geometry) Add(root, g, template.Name);
        return root;
    }

    private static void BuildTile(SceneObject root, Tile tile)
    {
        root.AddComponent<TileBehaviour>().tile = tile;
        Box(root, "Floor", new Vector3(0, -0.25f, 0), new Vector3(Tile.Size, 0.5f, Tile.Size), FloorColor);
        foreach (var (side, tags, yaw) in new[] { ("North", tile.North, 0f), ("East", tile.East, 90f), ("South", tile.South, 180f), ("West", tile.West, 270f) })
        {
            var rotation = QuaternionMath.Euler(0, yaw, 0);
            Vector3 At(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), rotation);
            var edge = Tile.Size / 2 - WallThickness / 2;
            var ground = tags.Contains("ground");
            if (tags.Contains("enter"))
            {
                var enter = Child(root, "LevelEnter", At(0, 0, 0));
                enter.Transform.LocalRotation = QuaternionMath.Euler(0, yaw + 180f, 0);
                enter.AddComponent<LevelEnter>();
            }
            else if (tags.Contains("exit"))
            {
                var exit = Child(root, "LevelExit", At(0, 1.5f, Tile.Size / 2 - 1.5f));
                exit.Transform.LocalRotation = rotation;
                var trigger = exit.AddComponent<BoxCollider>();
                trigger.Size = new Vector3(6f, 3f, 2f);
                trigger.IsTrigger = true;
                exit.AddComponent<LevelExit>();
                Box(root, "ExitMark", At(0, 0.02f, Tile.Size / 2 - 1.5f), RotateSize(new Vector3(6f, 0.05f, 2f), yaw), ExitColor, collider: false);
            }
            else if (!ground && tags.Count > 0 && tags.All(t => t == "wall"))
            {
                Box(root, "Wall" + side, At(0, WallHeight / 2, edge), RotateSize(new Vector3(Tile.Size, WallHeight, WallThickness), yaw), WallColor);
            }
            else if (!ground && tags.Contains("door"))
            {
                var piece = (Tile.Size - DoorWidth) / 2;
                var offset = DoorWidth / 2 + piece / 2;
                Box(root, "Wall" + side + "Left", At(-offset, WallHeight / 2, edge), RotateSize(new Vector3(piece, WallHeight, WallThickness), yaw), WallColor);
                Box(root, "Wall" + side + "Right", At(offset, WallHeight / 2, edge), RotateSize(new Vector3(piece, WallHeight, WallThickness), yaw), WallColor);
            }
        }
        // A grid of candidates over the whole tile, walled or not: the director's zones are strips along the enter
        // and exit sides and along the level's border, so a single point per open tile left most of them empty.
        foreach (var x in SpawnPointOffsets)
        foreach (var z in SpawnPointOffsets)
            Child(root, "SpawnPoint", new Vector3(x, 0.1f, z)).AddComponent<SpawnPoint>();
    }

    /// <summary>Where a tile's spawn points lie along each axis, from its centre: clear of the walls at its sides.</summary>
    public static readonly float[] SpawnPointOffsets = { -3.5f, 0f, 3.5f };

    private static void BuildWall(SceneObject root, Wall wall)
    {
        root.AddComponent<WallBehaviour>().TileTag = wall.TileTag;
        Box(root, "Wall", new Vector3(0, WallHeight / 2, WallThickness / 2), new Vector3(Tile.Size, WallHeight, WallThickness), WallColor);
        if (wall.TileTag == TileVariant.Exit)
            Box(root, "ExitDoor", new Vector3(0, 1.25f, -0.05f), new Vector3(DoorWidth, 2.5f, 0.1f), ExitColor, collider: false);
    }

    private static void BuildRoof(SceneObject root, Roof roof)
    {
        var r = root.AddComponent<RoofBehaviour>();
        r.Width = roof.Width;
        r.Height = roof.Height;
        Box(root, "Roof", new Vector3(roof.Width * Tile.Size / 2, WallHeight + 0.25f, -roof.Height * Tile.Size / 2),
            new Vector3(roof.Width * Tile.Size, 0.5f, roof.Height * Tile.Size), WallColor);
    }

    private static Vector3 RotateSize(Vector3 size, float yaw) => ((int)MathF.Round(yaw / 90f) & 1) == 1 ? new Vector3(size.Z, size.Y, size.X) : size;

    private static SceneObject Child(SceneObject root, string name, Vector3 localPosition)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    private static SceneObject Box(SceneObject root, string name, Vector3 center, Vector3 size, Color color, bool collider = true, string layer = SolidLayer)
    {
        var box = Child(root, name, center);
        box.Layer = Math.Max(0, Layers.NameToLayer(layer));
        var mesh = Primitives.Box(size);
        box.AddComponent<MeshFilter>().SharedMesh = mesh;
        box.AddComponent<MeshRenderer>().SharedMaterial = MaterialOf(color);
        if (collider)
        {
            // The collider is an object of its own under the look, as a level designer's collider meshes are: its
            // marker can then show it, coloured by what it stops, without touching the look.
            var solid = Child(box, CollidersHelperPrefix + name, Vector3.Zero);
            solid.Layer = box.Layer;
            solid.AddComponent<MeshFilter>().SharedMesh = mesh;
            solid.AddComponent<MeshRenderer>();
            solid.AddComponent<BoxCollider>().Size = size;
            solid.AddComponent<CollidersHelper>().colliderType = layer switch
            {
                "MoveCollider" => ColliderType.Move,
                "ShootCollider" => ColliderType.Shoot,
                _ => ColliderType.MoveShoot,
            };
        }
        return box;
    }

    private const string CollidersHelperPrefix = "COL_";

    private static Material MaterialOf(Color color)
    {
        lock (s_materials)
        {
            if (!s_materials.TryGetValue(color, out var m) || !EngineObject.IsAlive(m))
                s_materials[color] = m = new Material { Color = color };
            return m;
        }
    }

    private static Vector3 Vec(float[]? v, Vector3 fallback, string what, string owner) => v switch
    {
        null => fallback,
        { Length: 3 } => new Vector3(v[0], v[1], v[2]),
        _ => throw new InvalidDataException($"{owner}: a geometry {what} needs three numbers, not {v.Length}."),
    };

    private static void Add(SceneObject root, TileSetFile.GeometryEntry g, string owner)
    {
        var position = Vec(g.Position, Vector3.Zero, "position", owner);
        var name = g.Name ?? g.Kind ?? "Geometry";
        SceneObject o;
        switch (g.Kind)
        {
            case "box":
                var size = Vec(g.Size, Vector3.One, "size", owner);
                var color = g.Color is { Length: 3 } c ? new Color(c[0], c[1], c[2]) : WallColor;
                var layer = g.Layer ?? SolidLayer;
                if (Layers.NameToLayer(layer) < 0) throw new InvalidDataException($"{owner}: the geometry layer \"{layer}\" is not a layer.");
                o = Box(root, name, position, size, color, layer: layer);
                break;
            case "SpawnPoint":
                o = Child(root, name, position);
                o.AddComponent<SpawnPoint>();
                break;
            case "JumpPoint":
                o = Child(root, name, position);
                o.AddComponent<JumpPoint>().isEnd = g.IsEnd;
                break;
            case "LevelEnter":
                o = Child(root, name, position);
                o.AddComponent<LevelEnter>();
                break;
            case "LevelExit":
                o = Child(root, name, position);
                var trigger = o.AddComponent<BoxCollider>();
                trigger.Size = Vec(g.Size, new Vector3(6f, 3f, 2f), "size", owner);
                trigger.IsTrigger = true;
                o.AddComponent<LevelExit>();
                break;
            case "Medic":
                o = Child(root, name, position);
                var volume = o.AddComponent<BoxCollider>();
                volume.Size = Vec(g.Size, new Vector3(2f, 2f, 2f), "size", owner);
                volume.IsTrigger = true;
                o.AddComponent<Medic>();
                break;
            case "GodRay":
                o = Child(root, name, position);
                var shaft = Box(root, name + "Shaft", position + new Vector3(0, 2f, 0), new Vector3(0.6f, 4f, 0.6f), new Color(1f, 0.95f, 0.7f), collider: false);
                o.AddComponent<GodRay>()._godRayObjects = [shaft];
                break;
            case "GodRayLight":
                o = Child(root, name, position);
                o.AddComponent<GodRayLight>();
                break;
            case "MapMarker":
                o = Child(root, name, position);
                o.AddComponent<MapMarker>();
                break;
            case "swing":
                // A piece hanging from its position that rocks about its axis: no collider, so it never blocks
                // a shot or the navigation mesh, and kept out of static batching, which would freeze it.
                o = Child(root, name, position);
                o.AddComponent<AnimatedGeometry>();
                o.AddComponent<IgnoreByStaticBatching>();
                var hanging = Vec(g.Size, new Vector3(0.3f, 0.5f, 0.3f), "size", owner);
                var tint = g.Color is { Length: 3 } h ? new Color(h[0], h[1], h[2]) : WallColor;
                Box(o, name + "Body", new Vector3(0, -hanging.Y / 2, 0), hanging, tint, collider: false, layer: "Default");
                var swing = o.AddComponent<Swing>();
                swing.axis = Vec(g.Axis, swing.axis, "axis", owner);
                break;
            default:
                throw new InvalidDataException($"{owner}: unknown geometry kind \"{g.Kind}\" (box, swing, SpawnPoint, JumpPoint, LevelEnter, LevelExit, Medic, GodRay, GodRayLight, MapMarker).");
        }
        o.Transform.LocalRotation = QuaternionMath.Euler(0, g.Yaw, 0);
    }
}
