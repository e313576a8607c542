using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Level;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// The character templates built in code in place of the art: the player's entity object, a bot's logic object and
/// the test room scene of test maps.
/// </summary>
public static class CharacterTemplates
{
    public const float PlayerRadius = 0.4f;
    public const float PlayerHeight = 1.8f;
    public const float EyeHeight = 1.6f;
    public const string TestRoomScene = "Scenes/TestRoom";

    /// <summary>The player's entity object: its controller on "Player", the entity controller with the camera root at eye height, fixer, slide-off and an intangible trigger.
    /// What bots strike is the hit body of the player's view (<see cref="AddPlayerHitBody"/>), found through the view's character id.</summary>
    public static SceneObject CreatePlayerEntity(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = Math.Max(0, LayerConsts.PlayerLayer);
        // The level exit lets only the character with this tag through.
        root.Tag = Brask.Game.Battle.Level.LevelExit.PlayerTag;
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = PlayerRadius;
        controller.Height = PlayerHeight;
        controller.Center = new Vector3(0f, PlayerHeight * 0.5f, 0f);
        controller.SkinWidth = 0.02f;
        root.AddComponent<CharacterControllerFixer>();
        root.AddComponent<CharacterSlideOff>();
        var cameraRoot = SceneObject.CreateTemplate("CameraRoot");
        cameraRoot.Transform.SetParent(root.Transform, false);
        cameraRoot.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var intangible = SceneObject.CreateTemplate("Intangible");
        intangible.Layer = Math.Max(0, LayerConsts.PlayerIntangibleLayer);
        intangible.Transform.SetParent(root.Transform, false);
        intangible.Transform.LocalPosition = controller.Center;
        var trigger = intangible.AddComponent<CapsuleCollider>();
        trigger.Radius = PlayerRadius + 0.1f;
        trigger.Height = PlayerHeight;
        trigger.IsTrigger = true;
        var intangibleController = intangible.AddComponent<IntangibleController>();
        intangibleController.intangibleCollider = trigger;
        var entityController = root.AddComponent<CharacterEntityController>();
        entityController.cameraRoot = cameraRoot.Transform;
        entityController.root = root.Transform;
        entityController.headRoot = cameraRoot.Transform;
        entityController.grenadeTarget = cameraRoot.Transform;
        entityController.intangibleController = intangibleController;
        return root;
    }

    public const string HitBodyName = "HitBody";

    /// <summary>
    /// The player's one body part, in each of the player's view templates: a capsule of the controller's size on
    /// "BodyParts", centred at <paramref name="localCenter"/> of the view root, that bots' rays, spits and blasts strike.
    /// </summary>
    public static SceneObject AddPlayerHitBody(Transform viewRoot, Vector3 localCenter)
    {
        var hitBody = SceneObject.CreateTemplate(HitBodyName);
        hitBody.Layer = Math.Max(0, LayerConsts.BodyPartsLayer);
        hitBody.Transform.SetParent(viewRoot, false);
        hitBody.Transform.LocalPosition = localCenter;
        var capsule = hitBody.AddComponent<CapsuleCollider>();
        capsule.Radius = PlayerRadius;
        capsule.Height = PlayerHeight;
        hitBody.AddComponent<CharacterBodyPartInfo>().characterBodyPartType = CharacterBodyPartType.Body;
        return hitBody;
    }

    /// <summary>A bot's logic object: a movement capsule that blocks the player, a disabled controller, fixer and entity controller.</summary>
    public static SceneObject CreateBotEntity(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        // On "Player", like the player: that layer ignores the view's body parts and aim helper, which travel with
        // the bot and would otherwise lift its controller every move.
        root.Layer = Math.Max(0, LayerConsts.PlayerLayer);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = 0.35f;
        controller.Height = 1.8f;
        controller.Center = new Vector3(0f, 0.9f, 0f);
        controller.Enabled = false;
        var fixer = root.AddComponent<CharacterControllerFixer>();
        fixer.Enabled = false;
        var head = SceneObject.CreateTemplate("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var entityController = root.AddComponent<CharacterEntityController>();
        entityController.cameraRoot = head.Transform;
        entityController.root = root.Transform;
        entityController.headRoot = head.Transform;
        entityController.grenadeTarget = head.Transform;
        if (FlyingKinds.Contains(name)) AddFlyingConfig(root);
        return root;
    }

    /// <summary>The bot kinds whose objects fly: their path agent moves them, and their points come from <see cref="FlyingCharacterConfig"/>.</summary>
    public static readonly IReadOnlySet<string> FlyingKinds = new HashSet<string>(StringComparer.Ordinal) { "FlyerRanged", "FlyingMenace" };

    static void AddFlyingConfig(SceneObject root)
    {
        // Below the body, so summoned bots drop out of it, and at its middle, where a grenade hurts a hovering body.
        var spawnPoint = SceneObject.CreateTemplate("SpawnPoint");
        spawnPoint.Transform.SetParent(root.Transform, false);
        spawnPoint.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var grenadeTarget = SceneObject.CreateTemplate("GrenadeTarget");
        grenadeTarget.Transform.SetParent(root.Transform, false);
        grenadeTarget.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var config = root.AddComponent<FlyingCharacterConfig>();
        config.spawnPoint = spawnPoint.Transform;
        config.grenadeTarget = grenadeTarget.Transform;
        // The grid path agent that moves the flyer; the spawner gives it the pathfinder and the bot's speeds.
        root.AddComponent<PathAgent>();
    }

    /// <summary>A medkit's look: a small green box, no collider.</summary>
    public static SceneObject CreateMedKit(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.3f, 0.2f, 0.3f));
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.2f, 0.8f, 0.3f) };
        return root;
    }

    /// <summary>
    /// The scene of test maps: a floor from x = −12 to 112 and z = −3 to 33 walled on four sides, and a baked navigation
    /// mesh. No level entry: without a level controller the player stands at the origin, 3 units in front of the south
    /// wall, facing +z. The room runs far to +x for the row of test bots (x = 15, 20, … at z = 10, room for twenty).
    /// </summary>
    public static void BuildTestRoom(Scene scene)
    {
        const float west = -12f, east = 112f, south = -3f, north = 33f, wall = 4f;
        const float width = east - west, middle = (east + west) * 0.5f, length = north - south, centre = (north + south) * 0.5f;
        var root = new SceneObject("TestRoom");
        var floorMaterial = new Material { Color = new Color(0.42f, 0.45f, 0.38f) };
        var wallMaterial = new Material { Color = new Color(0.55f, 0.5f, 0.45f) };
        Box(root, "Floor", new Vector3(middle, -0.25f, centre), new Vector3(width, 0.5f, length), floorMaterial);
        Box(root, "WallNorth", new Vector3(middle, wall * 0.5f, north), new Vector3(width, wall, 0.5f), wallMaterial);
        Box(root, "WallSouth", new Vector3(middle, wall * 0.5f, south), new Vector3(width, wall, 0.5f), wallMaterial);
        Box(root, "WallEast", new Vector3(east, wall * 0.5f, centre), new Vector3(0.5f, wall, length), wallMaterial);
        Box(root, "WallWest", new Vector3(west, wall * 0.5f, centre), new Vector3(0.5f, wall, length), wallMaterial);

        AddSunAndNavMesh(root, width, length, new Vector3(middle, 0f, centre));
    }

    /// <summary>The hand-built rooms' sun, and the navigation mesh baked over the room's children and loaded with the scene.</summary>
    internal static void AddSunAndNavMesh(SceneObject root, float width, float length, Vector3 centre = default)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 1f;

        var surfaceObject = new SceneObject("NavMeshSurface");
        var surface = surfaceObject.AddComponent<NavMeshSurface>();
        surface.AgentRadius = 0.5f;
        surface.CollectRoot = root.Transform;
        surface.CollectObjects = CollectObjects.Children;
        surface.Size = new Vector3(width, 10f, length);
        surface.Center = centre;
        surface.BuildNavMesh();
        var loader = surfaceObject.AddComponent<NavMeshLoader>();
        loader._navMeshData = surface.NavMeshData;
    }

    static void Box(SceneObject root, string name, Vector3 center, Vector3 size, Material material)
    {
        var box = new SceneObject(name) { Layer = Math.Max(0, Layers.NameToLayer(TileGeometry.SolidLayer)) };
        box.Transform.SetParent(root.Transform, false);
        box.Transform.LocalPosition = center;
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(size);
        box.AddComponent<MeshRenderer>().SharedMaterial = material;
        box.AddComponent<BoxCollider>().Size = size;
    }
}
