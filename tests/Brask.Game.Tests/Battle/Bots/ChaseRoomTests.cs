/*
 * Runs a walking melee bot in a complete test room and checks that it gets from its spawn point to
 * the player. Each test loads the room, spawns the bot at an offset from the player through the
 * room's spawn methods, then steps the room while tracking the flat distance between them. Two
 * tests look into the mind's executors for a melee pursuit that reaches its attack, and the third
 * checks rising, turning and walking. The room must be loaded before the player is read or a bot
 * is spawned.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Brask.Game.App.Root;
using Brask.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>A walking bot in the test room: spawned by the room's spawn methods, run by the room's systems.</summary>
[Collection(EngineCollection.Name)]
public sealed class ChaseRoomTests
{
    /// <summary>
    /// Static and lazy, so the embedded content is loaded once, on first use, and shared by the
    /// theory's cases even though xUnit creates a new instance for each.
    /// </summary>
    static readonly Lazy<IReference> Content = new(() => EmbeddedReference.Load(EmbeddedReference.ReadBytes()!));

    // Up close the chase plans again every frame; a pursuit that starts there, with no step taken yet, must still walk.
    [Theory]
    [InlineData("bot_brute", 0f, 3f)]
    [InlineData("bot_brute", 2.4f, 2.4f)]
    [InlineData("bot_brute", -3.5f, 0.5f)]
    [InlineData("bot_brute", 1f, 3.8f)]
    [InlineData("bot_joe", 3.2f, 0.5f)]
    [InlineData("bot_joe", -2.5f, 2.5f)]
    public void A_melee_bot_whose_pursuit_starts_a_few_units_from_the_player_walks_up_and_attacks(string id, float x, float z)
    {
        using var room = new TargetRoom();
        room.Load();
        var player = room.Player;
        // The offset is horizontal and keeps the player's height. For example, 2.4 on both axes
        // starts the bot about 3.4 units away.
        var start = player.transform.transform.Position + new Vector3(x, 0f, z);
        var assembly = Content.Value.Find<BotAssemblyRef>(new EntityRefId(id))!;
        var bot = room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(assembly, start, Vector3.Zero, null, 0, false, false);
        var mind = (Mind)bot.botMind.mind;

        // Height is ignored, so a difference in height between the two pivots doesn't count as
        // distance.
        static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
        var first = Flat(bot.transform.transform.Position, player.transform.transform.Position);
        var closest = first;
        var pursued = false;
        var attacked = false;
        // The loop ends at the first attack; 600 steps is the limit after which the bot counts as
        // stuck.
        for (var i = 0; i < 600 && !attacked; i++)
        {
            room.Step();
            closest = MathF.Min(closest, Flat(bot.transform.transform.Position, player.transform.transform.Position));
            // There is no pursuit until the mind starts one, and it may end again, so pursued
            // stays true once it has been seen. A missing pursuit simply leaves attacked false.
            var pursuit = mind.executors.OfType<PursuitStrategyMelee>().FirstOrDefault();
            pursued |= pursuit is not null;
            attacked = pursuit?.state == PursuitStrategyMelee.State.InAttack;
        }
        // Checked separately from the attack, so a failure tells a bot that never pursued from one
        // that pursued but got stuck.
        Assert.True(pursued, MindDescriptionLog.OneLine(mind));
        Assert.True(attacked, $"closest {closest} from {first}; stack {MindDescriptionLog.OneLine(mind)}");
    }

    [Fact]
    public void A_melee_bot_chases_the_player_over_the_mesh_into_its_attack()
    {
        using var room = new TargetRoom();
        var walker = BotTestData.Assembly(BotType.Joe, p =>
        {
            p.moveSpeed = 4f;
            p.turnSpeed = 720f;
            p.baseHp = 100f;
        }, BotTestData.Attack("melee",
            (AttackParams.attackRangeMax, 1.6f), (AttackParams.meleeAttackRangeMax, 2f), (AttackParams.attackAngle, 60f),
            (AttackParams.attackTriggerAngle, 30f), (AttackParams.delayBeforeAttack, 0.3f), (AttackParams.delayAfterAttack, 0.3f),
            (AttackParams.attackCooldown, 0.5f), (AttackParams.attackBaseDamage, 5f)));
        walker.prefabs = new List<string> { "Bots/Views/Joe" };
        walker.prototype!.entityPath = "Bots/Joe";
        room.Load();
        var player = room.Player;
        var start = player.transform.transform.Position + new Vector3(-6f, 0f, 12f);
        var bot = room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(walker, start, Vector3.Zero, null, 0, false, true);
        // Both are checked before the loop, since the chase needs the agent and the cast below
        // reads the mind.
        Assert.True(bot.hasNavMeshAgent);
        Assert.True(bot.hasBotMind);

        static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
        var first = Flat(bot.transform.transform.Position, player.transform.transform.Position);
        var closest = first;
        var mind = (Mind)bot.botMind.mind;
        var attacked = false;
        var floor = bot.transform.transform.Position.Y;
        var highest = floor;
        // Stops at the first attack state, so the closest distance and the highest point cover
        // only the approach.
        for (var i = 0; i < 600 && !attacked; i++)
        {
            room.Step();
            closest = MathF.Min(closest, Flat(bot.transform.transform.Position, player.transform.transform.Position));
            highest = MathF.Max(highest, bot.transform.transform.Position.Y);
            // This comparison relies on the order of the State values: anything from Attack
            // onwards counts, except waiting for a place to attack from. Reordering the enum would
            // change what the test accepts.
            attacked = mind.executors.OfType<PursuitStrategyMelee>().Any(p => p.state >= PursuitStrategyMelee.State.Attack
                && p.state != PursuitStrategyMelee.State.WaitingForAttackPlace);
        }
        Assert.True(attacked, $"closest {closest} from {first}; stack {mind.GetDbgStr()}");
        // The limit of 2 equals the melee range given to the attack above, so the bot must really
        // have closed in.
        Assert.True(closest < 2f, $"closest {closest} from {first}");
        // Walking over flat floor keeps the bot on it.
        Assert.True(highest - floor < 0.5f, $"rose from {floor} to {highest}");
    }

    [Fact]
    public void A_bot_facing_away_rises_turns_and_walks_to_the_player_by_its_walk_clip()
    {
        using var room = new TargetRoom();
        var walker = BotTestData.Assembly(BotType.Joe, p =>
        {
            p.moveSpeed = 3f;
            p.turnSpeed = 360f;
            p.baseHp = 100f;
        }, BotTestData.Attack("melee", (AttackParams.attackRangeMax, 1.6f), (AttackParams.meleeAttackRangeMax, 2f), (AttackParams.attackAngle, 60f)));
        walker.prefabs = new List<string> { "Bots/Views/Joe" };
        walker.prototype!.entityPath = "Bots/Joe";
        room.Load();
        var player = room.Player;
        var start = player.transform.transform.Position + new Vector3(-6f, 0f, 14f);
        // Zero rotation faces +Z, while the player lies towards -Z from the spawn point, so the
        // bot begins with its back to the player.
        var away = Platform.Engine.QuaternionMath.Euler(0f, 0f, 0f);
        var bot = room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(walker, start, Vector3.Zero, away, 0, false, false);
        Assert.True(bot.hasMoveAnimation, "the model walks by its clips' root motion");

        static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
        var first = Flat(bot.transform.transform.Position, player.transform.transform.Position);
        // Ten steps are few enough that the bot is still rising. The slack of 0.05 below allows
        // for tiny shifts but not for a step.
        room.Step(10);
        Assert.True(bot.isEmerging);
        Assert.True(Flat(bot.transform.transform.Position, player.transform.transform.Position) > first - 0.05f, "no step while it rises");
        var closest = first;
        // All 240 steps run without an early exit, because the facing is judged at the end of the
        // walk. The start is about 15.2 units away, so closing by 6 means getting within about
        // 9.2.
        for (var i = 0; i < 240; i++)
        {
            room.Step();
            closest = MathF.Min(closest, Flat(bot.transform.transform.Position, player.transform.transform.Position));
        }
        Assert.False(bot.isEmerging);
        Assert.True(closest < first - 6f, $"closest {closest} from {first}");
        // A dot product above 0.5 means facing within 60 degrees of the player; at the start it
        // was about -0.92.
        Assert.True(Vector3.Dot(bot.transform.transform.Forward, Vector3.Normalize(player.transform.transform.Position - bot.transform.transform.Position)) > 0.5f,
            "it turned to the player");
    }
}
