using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Level;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>
/// The test room with obstacles, its mesh baked again with them (and its raised copy): a wall from the west side
/// to x = 0 across z = 15, and a platform too high to step onto (x 3 to 9, z 20 to 26, top at 1.5) left by one link
/// down to the floor in front of it. Walking bots are spawned with a mind that holds only a listening parent.
/// </summary>
internal sealed class ObstacleRoom : IDisposable
{
    public static readonly Vector3 LinkStart = new(6f, 1.5f, 21f);
    public static readonly Vector3 LinkEnd = new(6f, 0f, 18.5f);
    public const float PlatformTop = 1.5f;

    public readonly TargetRoom Room = new();
    public OffMeshLink Link = null!;

    public sealed class Parent : IExecutor
    {
        public readonly List<ExecutorResult> heard = new();
        public void Reset() { }
        public void Execute() { }
        public string GetDbgStr() => "Parent";
        public void OnStarted() { }
        public void OnStopped() { }
        public void OnChildCompleted(ExecutorResult result) => heard.Add(result);
    }

    public ObstacleRoom Load()
    {
        Room.Load();
        var surface = SceneObject.FindFirst<NavMeshSurface>() ?? throw new InvalidOperationException("the test room has no mesh");
        var root = surface.CollectRoot!;
        Box(root, "Wall", new Vector3(-6f, 1f, 15f), new Vector3(12f, 2f, 0.5f));
        Box(root, "Platform", new Vector3(6f, PlatformTop / 2f, 23f), new Vector3(6f, PlatformTop, 6f));
        surface.BuildNavMesh();
        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(surface.NavMeshData!);
        NavMesh.AddNavMeshData(surface.NavMeshData!, NavMeshLoader.HeavenOffset, Quaternion.Identity);

        var start = new SceneObject("LinkStart");
        start.Transform.Position = LinkStart;
        var end = new SceneObject("LinkEnd");
        end.Transform.Position = LinkEnd;
        var link = new SceneObject("Link");
        link.Transform.Position = LinkStart;
        Link = link.AddComponent<OffMeshLink>();
        Link.StartTransform = start.Transform;
        Link.EndTransform = end.Transform;
        Room.Room.SuperContext.uniqueEntity.ReplaceOffMeshLinks(new[] { Link });
        // The player's gun fires at whatever its aim rests on: it looks away from the walkers.
        Room.LookAt(Room.Player.transform.transform.Position + new Vector3(0f, 0f, -100f));
        return this;
    }

    private static void Box(Transform root, string name, Vector3 center, Vector3 size)
    {
        var box = new SceneObject(name) { Layer = Math.Max(0, Layers.NameToLayer(TileGeometry.SolidLayer)) };
        box.Transform.SetParent(root, false);
        box.Transform.LocalPosition = center;
        box.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A walking bot at a point of the mesh whose mind runs nothing but what the test pushes.</summary>
    public (GameEntity Bot, Mind Mind, Parent Parent) Walker(Vector3 at)
    {
        var walker = BotTestData.Assembly(BotType.Joe, p => p.moveSpeed = 3f);
        walker.prefabs = new List<string> { "Bots/Views/Joe" };
        walker.prototype!.entityPath = "Bots/Joe";
        if (!NavMesh.SamplePosition(at, out var hit, 1f, NavMesh.AllAreas)) throw new InvalidOperationException($"{at} is off the mesh");
        var bot = Room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(walker, hit.Position, Vector3.Zero, null, 0, false, true);
        var mind = new Mind(bot, Room.Room.SuperContext);
        bot.ReplaceBotMind(mind);
        var parent = new Parent();
        mind.AddExecutor(parent);
        Room.Step(2);
        return (bot, mind, parent);
    }

    public void Step(int frames = 1) => Room.Step(frames);

    public void Dispose() => Room.Dispose();
}
