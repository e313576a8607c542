using Brask.Game.App.Root;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views.FirstPerson;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.App.Root;

/// <summary>What the game loads under each path that records may name.</summary>
[Collection(EngineCollection.Name)]
public sealed class GameResourcesTests : IDisposable
{
    // The paths that hold an empty object on purpose: the first-person weapon view is named but never read, a spit's
    // logic object is moved by its flight and looks like its effect, and the two rooms are scenes, built by the
    // world's scene builders and listed only so that maps may name them.
    private static readonly string[] EmptyByDesign =
    {
        "Characters/Player/FPWeaponView",
        "Weapons/Bots/Projectiles/Bolt",
        "Weapons/Bots/Projectiles/Fireball",
        "Weapons/Bots/Projectiles/Rocket",
        "Weapons/Bots/Projectiles/Spit",
        "Weapons/Rocket/Dummy",
        CharacterTemplates.TestRoomScene,
        TutorialRoomScene.Path,
    };

    private readonly World _world = new();

    public GameResourcesTests()
    {
        PhysicsLayers.Register(_world);
        // The weapons read the camera options of the battle's configuration assets; the table registers after
        // them, so its own configurations are the ones loaded here.
        Brask.Game.Battle.Level.BattleResources.Register(_world.Resources);
        GameResources.Register(_world.Resources);
    }

    public void Dispose() => _world.Dispose();

    private static bool IsEmpty(EngineObject asset) =>
        asset is SceneObject o && o.Transform.ChildCount == 0 && o.Components.All(c => c is Transform);

    [Fact]
    public void Every_path_loads_an_object_with_content_except_the_ones_empty_by_design()
    {
        Assert.Subset(GameResources.Paths.ToHashSet(), EmptyByDesign.ToHashSet());
        var failed = new List<string>();
        foreach (var path in GameResources.Paths)
        {
            var asset = _world.Resources.Load(path);
            if (asset is null) failed.Add(path + ": nothing loads");
            else if (IsEmpty(asset) != EmptyByDesign.Contains(path)) failed.Add(path + (IsEmpty(asset) ? ": empty" : ": has content, though listed as empty"));
        }
        Assert.Empty(failed);
    }

    [Theory]
    [InlineData("Configs/CurveConfig", typeof(CurveConfig))]
    [InlineData("Configs/JumpConfig", typeof(JumpConfig))]
    public void The_curve_and_jump_configurations_are_the_shipped_assets(string path, Type type)
    {
        var asset = Assert.IsType<DataAsset>(_world.Resources.Load(path));
        Assert.IsType(type, asset.Data);
        Assert.Equivalent(ConfigAssetLoader.LoadEmbedded(path["Configs/".Length..])!.Data, asset.Data);
    }

    [Fact]
    public void The_player_camera_is_the_weapon_pass_camera_that_rides_under_the_environment_camera()
    {
        var player = Assert.IsType<SceneObject>(_world.Resources.Load("Cameras/PlayerCamera")).GetComponent<Camera>()!;
        var env = Assert.IsType<SceneObject>(_world.Resources.Load("Cameras/EnvCamera"));
        var ridden = env.Transform.Find(FirstPersonTemplates.PlayerCameraName)!.SceneObject.GetComponent<Camera>()!;
        Assert.Equal(LayerMask.Nothing, player.CullingMask);
        Assert.Equal(CameraClearFlags.Depth, player.ClearFlags);
        Assert.Same(player.RendererData, ridden.RendererData);
        Assert.Equal((player.FieldOfView, player.NearClipPlane, player.Depth), (ridden.FieldOfView, ridden.NearClipPlane, ridden.Depth));
        Assert.Equal(env.GetComponent<Camera>()!.FieldOfView, player.FieldOfView);
    }

    [Theory]
    [InlineData("Gameplay/Prefabs/Bots/FlyerRanged", true)]
    [InlineData("Gameplay/Prefabs/Bots/FlyingMenace", true)]
    [InlineData("Gameplay/Prefabs/Bots/Joe", false)]
    [InlineData("Gameplay/Prefabs/Bots/Brute", false)]
    public void Only_the_flying_bots_logic_objects_carry_a_grid_path_agent(string path, bool flies)
    {
        var bot = Assert.IsType<SceneObject>(_world.Resources.Load(path));
        Assert.Equal(flies, bot.GetComponent<Brask.Game.Battle.Bots.PathAgent>() is not null);
    }
}
