/*
 * Plays a dodger in a loaded TargetRoom and checks when a hit makes it side-step. Start comes
 * first in each test: it loads the room, spawns the bot and steps until the strategy is in
 * pursuit, and it fills the two fields the rest of the test reads. Hit then stamps the bot with a
 * hit frame and steps the room once, so the outcome can be read straight off the bot's dodge
 * components. One test skips the step and runs the strategy by hand, so that its exception reaches
 * the assert.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Strategies;
using Brask.Game.Battle.Loop;
using Brask.Reference;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>The dodger side-steps a weapon hit while it pursues, in the test room with its mesh and walls.</summary>
[Collection(EngineCollection.Name)]
public sealed class DodgerRoomTests : IDisposable
{
    /// <summary>
    /// Has to outlast the frames spent waiting for the first dodge to end and pursuit to return;
    /// otherwise the second hit would be dodged too.
    /// </summary>
    private const float Cooldown = 3f;
    private readonly TargetRoom _room = new();
    private GameEntity _bot = null!;
    private ModeStrategyDodger _strategy = null!;

    public void Dispose() => _room.Dispose();

    private void Start()
    {
        var attack = BotTestData.Attack("dodger_attack", (AttackParams.attackRangeMax, 1.6f), (AttackParams.meleeAttackRangeMax, 2f),
            (AttackParams.attackAngle, 60f), (AttackParams.delayBeforeAttack, 0.3f), (AttackParams.attackCooldown, 0.5f));
        attack.additional = new List<EntityRef> { new DodgeParamsRef { id = new EntityRefId("dodge"), duration = 0.4f, distance = 2f, cooldown = Cooldown, invulnerabilityDuration = 0.2f } };
        var dodger = BotTestData.Assembly(BotType.Dodger, p =>
        {
            p.moveSpeed = 1f;
            p.baseHp = 1000f;
        }, attack);
        dodger.prefabs = new List<string> { "Bots/Views/Dodger" };
        dodger.prototype!.entityPath = "Bots/Dodger";
        _room.Load();
        // Fourteen units away against an attack range of 1.6 keeps the bot chasing instead of
        // attacking.
        var start = _room.Player.transform.transform.Position + new Vector3(0f, 0f, 14f);
        _bot = _room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(dodger, start, Vector3.Zero, null, 0, false, true);
        _strategy = (ModeStrategyDodger)((Mind)_bot.botMind.mind).modeExecutor!;
        // The cap of 120 steps turns a bot that never pursues into a failed assert instead of an
        // endless loop.
        for (var i = 0; i < 120 && _strategy.CurrentState != ModeStrategyMelee.State.Pursuit; i++) _room.Step();
        Assert.Equal(ModeStrategyMelee.State.Pursuit, _strategy.CurrentState);
    }

    private int Frame => ((Mind)_bot.botMind.mind).mc.frame;

    private void Hit(DamageSourceType source)
    {
        // The step moves the mind on by a frame before the hit is judged, so the hit carries the
        // next frame's number. The test that calls Execute directly stamps the current frame
        // instead.
        _bot.ReplaceLastHitFrame(Frame + 1, source);
        _room.Step();
    }

    [Fact]
    public void A_weapon_hit_starts_a_dodge_and_a_second_waits_for_the_cooldown()
    {
        Start();
        Hit(DamageSourceType.Weapon);
        Assert.True(_bot.hasDodging, "the weapon hit starts a dodge");
        // Kept to show that the second hit leaves the dodge time untouched, which a fresh dodge
        // would overwrite.
        var started = _bot.lastDodgeTime.timeStart;
        for (var i = 0; i < 30 && _bot.hasDodging; i++) _room.Step();
        Assert.False(_bot.hasDodging);
        // Back in pursuit first, so that the refusal below comes from the cooldown and not from
        // the bot's state.
        for (var i = 0; i < 60 && _strategy.CurrentState != ModeStrategyMelee.State.Pursuit; i++) _room.Step();

        Hit(DamageSourceType.Weapon);
        Assert.False(_bot.hasDodging, "within the cooldown a hit is taken");
        Assert.Equal(started, _bot.lastDodgeTime.timeStart);
    }

    [Theory]
    [InlineData(DamageSourceType.Melee)]
    [InlineData(DamageSourceType.Explosion)]
    [InlineData(DamageSourceType.DamageZone)]
    public void Hits_of_other_sources_are_not_dodged(DamageSourceType source)
    {
        Start();
        Hit(source);
        Assert.False(_bot.hasDodging);
        // Rules out a dodge that began and had already ended, which the check above alone would
        // miss.
        Assert.False(_bot.hasLastDodgeTime);
    }

    // The dodge reads the target character's right and the bot's own velocity without a check.
    [Theory]
    [InlineData("target character", typeof(NullReferenceException))]
    [InlineData("velocity", typeof(Platform.Ecs.EcsException))]
    public void A_hit_dodger_without_what_its_dodge_reads_fails_reading_it(string missing, Type error)
    {
        Start();
        _bot.ReplaceLastHitFrame(Frame, DamageSourceType.Weapon);
        // No character has the id 9999, so the bot has a target component but no character behind
        // it.
        if (missing == "target character") _bot.ReplaceBotTarget(9999, Vector3.Zero, Vector3.Zero, Vector3.Zero, 0f, null, false);
        else _bot.RemoveCharacterVelocity();
        Assert.Throws(error, () => _strategy.Execute());
    }

    [Fact]
    public void With_both_sides_walled_the_bot_takes_the_hit()
    {
        Start();
        var p = _bot.transform.transform.Position;
        var right = _room.Player.transform.transform.Right;
        foreach (var side in new[] { 1f, -1f })
        {
            var wall = new SceneObject("Wall") { Layer = LayerConsts.MoveShootColliderLayer };
            // With the right along X, each wall covers 1.05 to 1.35 units from the bot, well
            // inside the dodge distance of 2, so neither side leaves room.
            wall.Transform.Position = p + right * side * 1.2f + new Vector3(0f, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 3f, 6f);
        }
        Hit(DamageSourceType.Weapon);
        Assert.False(_bot.hasDodging);
    }
}
