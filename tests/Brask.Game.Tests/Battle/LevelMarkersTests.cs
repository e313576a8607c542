/*
 * Builds small scenes by hand to check the markers placed in a level: jump points, exits, god rays
 * and the navigation mesh loader. Floor and Point are the building blocks of the jump tests, which
 * bake a mesh, place a start and a landing, and count the links that JumpPoints returns. The mesh
 * reflects the colliders present when it is baked, so a test that adds a ledge has to bake again
 * before it prepares the links. Exit contacts are sent by hand through InvokeTrigger, without a
 * physics step.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class LevelMarkersTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its walkable top lies at Y 0. It is created before
    /// the surface is baked, which lets the mesh cover it.
    /// </summary>
    private static void Floor()
    {
        var floor = new SceneObject("floor") { Layer = LayerConsts.MoveShootColliderLayer };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var surface = new SceneObject("surface").AddComponent<NavMeshSurface>();
        surface.VoxelSize = 0.2f;
        surface.BuildNavMesh();
    }

    private static JumpPoint Point(Vector3 at, bool isEnd)
    {
        var p = new SceneObject(isEnd ? "end" : "start").AddComponent<JumpPoint>();
        p.isEnd = isEnd;
        p.Transform.Position = at;
        return p;
    }

    /// <summary>
    /// The first case is the one that links; each of the others changes a single value: forward
    /// reaches 2.5, the sideways offset reaches 0.1, or the landing lies one unit above the start.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 0.05f, -1f, true)]
    [InlineData(2.5f, 0.05f, -1f, false)]
    [InlineData(2.4f, 0.1f, -1f, false)]
    [InlineData(2.4f, 0.05f, 1f, false)]
    public void A_landing_point_is_linked_only_close_along_an_axis_and_not_above_the_start(float forward, float side, float drop, bool linked)
    {
        Floor();
        // Start on a ledge one unit up (on the mesh with a raised floor box), landing on the floor.
        var ledge = new SceneObject("ledge") { Layer = LayerConsts.MoveShootColliderLayer };
        ledge.Transform.Position = new Vector3(0, 0.5f, 0);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        // Floor baked the mesh before the ledge existed, so it is baked again to include the
        // ledge's top at Y 1.
        SceneObject.FindFirst<NavMeshSurface>()!.BuildNavMesh();
        // Keeps the lower end at Y 0 in both directions: a drop of -1 starts on the ledge at 1 and
        // lands at 0, while a drop of 1 starts at 0 and lands at 1.
        var startY = drop < 0 ? 1f : 0f;
        Point(new Vector3(0, startY, 0), false);
        Point(new Vector3(forward, startY + drop, side), true);
        var links = JumpPoints.PrepareNow();
        Assert.Equal(linked ? 1 : 0, links.Count);
        // The link may be taken from start to landing but not back up.
        if (linked) Assert.False(links[0].BiDirectional);
    }

    /// <summary>
    /// The two points stand as in the case that links, so the ceiling is what prevents the link
    /// here. It spans Y 2.75 to 3.25 above the landing, and a trigger blocks just as a solid
    /// collider does.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Any_collider_on_the_movement_layers_above_a_landing_keeps_it_out(bool trigger)
    {
        Floor();
        var ledge = new SceneObject("ledge") { Layer = LayerConsts.MoveShootColliderLayer };
        ledge.Transform.Position = new Vector3(0, 0.5f, 0);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        SceneObject.FindFirst<NavMeshSurface>()!.BuildNavMesh();
        Point(new Vector3(0, 1f, 0), false);
        Point(new Vector3(2.4f, 0f, 0.05f), true);
        var ceiling = new SceneObject("ceiling") { Layer = LayerConsts.MoveShootColliderLayer };
        ceiling.Transform.Position = new Vector3(2.4f, 3f, 0.05f);
        var box = ceiling.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 0.5f, 1);
        box.IsTrigger = trigger;
        Assert.Empty(JumpPoints.PrepareNow());
    }

    // The effect object and the animator are the exit template's own.
    [Theory]
    [InlineData(typeof(LevelExitFx))]
    [InlineData(typeof(LevelExitWall))]
    public void An_exit_without_its_effect_or_animator_fails_when_it_opens(Type kind)
    {
        // The component is added to a bare object that has neither effect nor animator, so opening
        // it runs into the missing reference.
        var exit = (LevelExitBase)SceneObject.CreateTemplate("exit").AddComponent(kind);
        Assert.Throws<NullReferenceException>(exit.ScenarioCompleted);
    }

    /// <summary>
    /// The light keeps its default rotation, so the ray's yaw is the angle between them. The limit
    /// is inclusive: 30 degrees stays visible and 31 does not.
    /// </summary>
    [Theory]
    [InlineData(31f, false)]
    [InlineData(30f, true)]
    public void A_god_ray_turned_beyond_the_limit_is_switched_off(float degrees, bool visible)
    {
        new SceneObject("light").AddComponent<GodRayLight>();
        var ray = new SceneObject("ray").AddComponent<GodRay>();
        var shaft = new SceneObject("shaft");
        ray._godRayObjects = [shaft];
        ray.Transform.EulerAngles = new Vector3(0, degrees, 0);
        GodRayVisibility.Process();
        Assert.Equal(visible, shaft.ActiveSelf);
    }

    [Fact]
    public void The_navigation_mesh_loader_adds_its_two_copies_once()
    {
        Floor();
        var data = SceneObject.FindFirst<NavMeshSurface>()!.NavMeshData!;
        var loader = new SceneObject("loader").AddComponent<NavMeshLoader>();
        loader._navMeshData = data;
        loader.LoadNavMesh_Gameplay();
        // The second call must add nothing, so the count is still 2.
        loader.LoadNavMesh_Gameplay();
        Assert.Equal(2, NavMeshWorld.Of(_world.World).InstanceCount);
        // The floor lies at Y 0, so a hit within 0.5 of Y 100 can come only from a raised copy.
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 100, 3), out _, 0.5f, NavMesh.AllAreas));
    }

    [Fact]
    public void The_exit_lets_only_the_player_through_and_only_once_it_is_open()
    {
        var exit = new SceneObject("exit");
        var trigger = exit.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2, 2, 2);
        var levelExit = exit.AddComponent<LevelExit>();
        var exits = 0;
        levelExit.OnExit += () => exits++;
        // Player and bot both have a character controller; the tag on the player's object is what
        // tells them apart.
        var player = new SceneObject("player") { Tag = LevelExit.PlayerTag };
        var controller = player.AddComponent<CharacterController>();
        var bot = new SceneObject("bot").AddComponent<CharacterController>();

        Assert.False(LevelExit.IsPlayer(bot));
        Assert.True(LevelExit.IsPlayer(controller));
        // The contacts run through the exit's states: the player while it is closed, a bot once it
        // is open, and the player twice. Only the third of the four raises OnExit, so the exit
        // also fires no more than once.
        InvokeTrigger(levelExit, controller);
        Assert.Equal(0, exits);
        levelExit.ScenarioCompleted();
        InvokeTrigger(levelExit, bot);
        InvokeTrigger(levelExit, controller);
        InvokeTrigger(levelExit, controller);
        Assert.Equal(1, exits);
    }

    /// <summary>
    /// Delivers an enter contact straight to the exit's object, so no collider has to be moved and
    /// no step run.
    /// </summary>
    private static void InvokeTrigger(LevelExit exit, Collider other) => exit.SceneObject.SendTrigger(ContactPhase.Enter, other);
}
