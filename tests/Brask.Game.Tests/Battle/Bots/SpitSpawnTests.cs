/*
 * Tests how a spit projectile is made from a launch: which templates it loads, what it copies from
 * the shot and the shooter, and when it fails or makes nothing. Here the real spawn methods run
 * against a small resource world into which the constructor registers one logic template and one
 * effect. Each test fires through SpawnSpitEntity or checks one of its static helpers, then reads
 * the entity, its objects and the events. The pool must be in the service locator before a spit is
 * made.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Rendering;
using Portable.Reference.Gameplay;
using _Portable._Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class SpitSpawnTests : IDisposable
{
    readonly World _world = new();
    readonly BotRig _rig = new();
    readonly SpawnMethods _spawns;

    public SpitSpawnTests()
    {
        // A spit gets its objects through this pool, so it has to be in place before the first
        // spawn.
        _rig.context.uniqueEntity.serviceLocator.gameNodePool = new BattleObjectPool();
        _spawns = new SpawnMethods(_rig.context, _rig.config);
        // The key must equal what SpitTemplatePath gives for an empty prefab, since most tests
        // here pass none.
        _world.Resources.Register("Weapons/Rocket/Dummy", SceneObject.CreateTemplate("Dummy"));
        var fx = SceneObject.CreateTemplate("Spit");
        // The particles sit on a child of the effect and do not play by themselves. If they play
        // later, the spawn has searched the children and started them.
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(fx.Transform, false);
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        _world.Resources.Register("VFXs/fx_spit", fx);
    }

    /// <summary>
    /// xUnit builds the class anew for every test case and disposes it afterwards, so templates
    /// registered by one case do not reach the next through this world.
    /// </summary>
    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(null, "Weapons/Rocket/Dummy")]
    [InlineData("", "Weapons/Rocket/Dummy")]
    [InlineData("Bots/Bolt", "Weapons/Bots/Bolt")]
    public void The_logic_template_is_the_dummy_or_the_name_under_weapons(string? prefab, string path) =>
        Assert.Equal(path, SpawnMethods.SpitTemplatePath(prefab));

    static LaunchData Launch(Vector3 from, Vector3 to) => new() { launchPos = from, landingPos = to, arrivalTime = 1f, attackType = AttackType.ShootStraight };

    [Fact]
    public void Coinciding_launch_and_landing_give_a_zero_impact_direction()
    {
        // Equal points have a difference of length zero, and dividing by that length would give
        // NaN. The second case shows the usual path: (4, 0, 0) divided by its length 4 is the unit
        // X vector.
        Assert.Equal(Vector3.Zero, SpawnMethods.ImpactDirection(Launch(Vector3.One, Vector3.One)));
        Assert.Equal(Vector3.UnitX, SpawnMethods.ImpactDirection(Launch(Vector3.Zero, new Vector3(4, 0, 0))));
    }

    [Fact]
    public void A_spit_of_a_gone_instigator_makes_nothing()
    {
        // No bot is made in this test, so the id 4242 belongs to no character. The result is null
        // and not an exception, and callers have to expect that.
        Assert.Null(_spawns.SpawnSpitEntity(Launch(Vector3.Zero, Vector3.UnitZ), 4242, null, 10f, 5f, 1f, 2f, "fx_spit", "", "sfx", "", "", ""));
        Assert.Empty(_rig.game.GetGroup(GameMatcher.Spit).GetEntities());
    }

    [Fact]
    public void A_bots_spit_flies_from_its_launch_with_the_attack_it_was_fired_by()
    {
        var bot = _rig.Bot(BotType.AcidSpitter);
        var zone = new DamageZoneRef();
        // The landing is 10 further along Z than the launch, so the impact direction (0, 0, 10)
        // shortens to the unit Z vector checked below.
        var spit = _spawns.SpawnSpitEntity(Launch(new Vector3(1, 2, 3), new Vector3(1, 2, 13)), bot.character.id, zone, 12f, 9f, 0.5f, 2.5f,
            "fx_spit", "fx_hit", "sfx_spit", "sfx_hit", "shake", "")!;
        var s = spit.spit;
        Assert.Equal((bot.character.id, 12f, 9f, 0.5f, 2.5f), (s.casterId, s.speed, s.damage, s.ffOutgoingCoef, s.damageRadius));
        Assert.Equal(Vector3.UnitZ, s.impactDirection);
        Assert.Same(zone, s.damageZoneRef);
        // The spit refers to the shooter's own prototype object, not to an equal copy.
        Assert.Same(bot.bot.config.botPrototypeRef, s.invokerBotPrototypeRef);
        Assert.Equal(("fx_hit", "sfx_hit", "shake"), (s.spitHitFlashFX, s.spitHitFlashSFX, s.spitHitCameraShakeFX));
        Assert.True(spit.isEnemy);
        Assert.Equal(new Vector3(1, 2, 3), spit.transform.transform.Position);
        // The effect hangs below the spit's node, so it moves along with the projectile.
        Assert.Same(spit.gameNode.go.Transform, spit.projectileFX.fxObject.Transform.Parent);
        Assert.True(spit.projectileFX.fxObject.GetComponentInChildren<ParticleSystem>()!.isPlaying);
        Assert.Equal(1, spit.listReturnToPool.list.count);
        // The launch sound goes out as an event, while the hit sound is stored on the spit until
        // it lands.
        Assert.Contains(_rig.contexts.events.GetGroup(EventsMatcher.SfxEvent).GetEntities(), e => e.sfxEvent.clipName == "sfx_spit");
    }

    // A template the content lacks loads as none and the pool refuses it: no bare object flies that the pool never made.
    [Theory]
    [InlineData("NoSuch", "fx_spit")]
    [InlineData("", "no_such_fx")]
    public void A_spit_whose_logic_or_effect_template_is_missing_fails_and_makes_no_entity(string prefab, string fx)
    {
        // In the first case the effect exists but "Weapons/NoSuch" does not. In the second the
        // empty prefab leads to the registered dummy, and the effect is what is missing.
        var bot = _rig.Bot(BotType.Zyborg);
        Assert.Throws<ArgumentNullException>(() =>
            _spawns.SpawnSpitEntity(Launch(Vector3.Zero, Vector3.UnitZ), bot.character.id, null, 5f, 5f, 1f, 1f, fx, "", "", "", "", prefab));
        // The failure must not leave a half-built spit behind, because systems would pick it up
        // from the group.
        Assert.Empty(_rig.game.GetGroup(GameMatcher.Spit).GetEntities());
    }

    [Fact]
    public void The_game_registers_the_dummy_a_spit_without_a_projectile_template_flies_as()
    {
        // A second world is filled by the game's own registration. The one of this class would
        // prove nothing, as its constructor adds the dummy by hand.
        using var world = new World();
        Brask.Game.App.Root.GameResources.Register(world.Resources);
        Assert.NotNull(world.Resources.Load<SceneObject>(SpawnMethods.SpitTemplatePath("")));
    }

    [Fact]
    public void A_projectile_is_found_under_weapons_by_its_name()
    {
        // Slashes in the prefab name are kept: "Weapons/" plus "Bots/Projectiles/Bolt" gives this
        // key.
        _world.Resources.Register("Weapons/Bots/Projectiles/Bolt", SceneObject.CreateTemplate("Bolt"));
        var bot = _rig.Bot(BotType.FlyerRanged);
        var spit = _spawns.SpawnSpitEntity(Launch(Vector3.Zero, Vector3.UnitZ), bot.character.id, null, 5f, 5f, 1f, 1f, "fx_spit", "", "", "", "", "Bots/Projectiles/Bolt")!;
        Assert.StartsWith("Bolt", spit.gameNode.go.Name);
    }
}
