using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Level;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// The first battle's room, built in code: a walled and roofed hall with the entry at the south end, the named points the
/// battle tutorial reads (its walk target and the places of its bots, as the tutorial record names them) and the
/// exit door at the north end.
/// </summary>
public static class TutorialRoomScene
{
    public const string Path = "Scenes/TutorialRoom";
    public const float Width = 20f, Length = 30f;

    /// <summary>The named points: the walk target ahead of the entry, the bots further on.</summary>
    public static readonly (string Name, Vector3 Position)[] Markers =
    {
        ("marker_move", new Vector3(0f, 0f, -6f)),
        ("bot_joe", new Vector3(3f, 0f, 4f)),
        ("bot_runner", new Vector3(-3f, 0f, 4f)),
        ("bot_spitter", new Vector3(0f, 0f, 7f)),
    };

    public static void Build(Scene scene)
    {
        const float wall = 4f;
        var root = new SceneObject("TutorialRoom");
        var floor = new Material { Color = new Color(0.6f, 0.62f, 0.55f) };
        var walls = new Material { Color = new Color(0.5f, 0.5f, 0.55f) };
        Box(root, "Floor", new Vector3(0f, -0.25f, 0f), new Vector3(Width, 0.5f, Length), floor);
        Box(root, "WallSouth", new Vector3(0f, wall * 0.5f, -Length * 0.5f), new Vector3(Width, wall, 0.5f), walls);
        Box(root, "WallEast", new Vector3(Width * 0.5f, wall * 0.5f, 0f), new Vector3(0.5f, wall, Length), walls);
        Box(root, "WallWest", new Vector3(-Width * 0.5f, wall * 0.5f, 0f), new Vector3(0.5f, wall, Length), walls);
        // The north wall leaves a doorway for the exit.
        var piece = (Width - 6f) / 2f;
        Box(root, "WallNorthLeft", new Vector3(-(3f + piece / 2f), wall * 0.5f, Length * 0.5f), new Vector3(piece, wall, 0.5f), walls);
        Box(root, "WallNorthRight", new Vector3(3f + piece / 2f, wall * 0.5f, Length * 0.5f), new Vector3(piece, wall, 0.5f), walls);
        // The doorway is closed behind by the door's panel: open, it let the player walk off the floor into the
        // void, where no step of the tutorial could be finished.
        Box(root, "DoorwayBack", new Vector3(0f, wall * 0.5f, Length * 0.5f + 0.5f), new Vector3(6.5f, wall, 0.5f), walls);
        Box(root, "ExitDoor", new Vector3(0f, 1.25f, Length * 0.5f + 0.2f), new Vector3(3f, 2.5f, 0.1f),
            new Material { Color = new Color(0.25f, 0.8f, 0.35f) }, collider: false);

        var enter = Child(root, "LevelEnter", new Vector3(0f, 0.05f, -Length * 0.5f + 3f));
        enter.AddComponent<LevelEnter>();
        foreach (var (name, position) in Markers) Child(root, name, position).AddComponent<MapMarker>();

        var exit = Child(root, "LevelExit", new Vector3(0f, 1.5f, Length * 0.5f - 1.5f));
        var trigger = exit.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(6f, 3f, 2f);
        trigger.IsTrigger = true;
        exit.AddComponent<LevelExit>();

        CharacterTemplates.AddSunAndNavMesh(root, Width, Length);
        // The hall is roofed as the generated rooms are: over walls as low as these a thrown grenade flew out of the
        // room and went off in the void. Laid after the navigation mesh is baked, so nothing walks on top of it.
        Box(root, "Roof", new Vector3(0f, wall + 0.25f, 0.5f), new Vector3(Width + 0.5f, 0.5f, Length + 1.5f), walls);
    }

    static SceneObject Child(SceneObject root, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = position;
        return o;
    }

    static void Box(SceneObject root, string name, Vector3 center, Vector3 size, Material material, bool collider = true)
    {
        var box = Child(root, name, center);
        box.Layer = Math.Max(0, Layers.NameToLayer(TileGeometry.SolidLayer));
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(size);
        box.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (collider) box.AddComponent<BoxCollider>().Size = size;
    }
}
