using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Loop;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>An exploder runs at the player and its attack is its own death.</summary>
[Collection(EngineCollection.Name)]
public sealed class ExploderRoomTests
{
    [Fact]
    public void An_exploder_runs_at_the_player_and_its_attack_is_its_own_death()
    {
        using var room = new TargetRoom();
        var exploder = BotTestData.Assembly(BotType.Exploder, p =>
        {
            p.moveSpeed = 4f;
            // Too tough for the player's shots: only its own blast can end it.
            p.baseHp = 1e6f;
        }, BotTestData.Attack("boom", (AttackParams.attackRangeMax, 1.6f), (AttackParams.meleeAttackRangeMax, 2f), (AttackParams.attackAngle, 90f),
            (AttackParams.attackTriggerAngle, 45f), (AttackParams.delayBeforeAttack, 0.2f), (AttackParams.delayAfterAttack, 0.2f),
            (AttackParams.damageRadius, 3f), (AttackParams.attackBaseDamage, 30f)));
        exploder.prefabs = new List<string> { "Bots/Views/Exploder" };
        exploder.prototype!.entityPath = "Bots/Exploder";
        // As the shipped settings: a bot walking by its clips is held to the ground by this force alone.
        room.Records.Main.stickToGroundForce = 10f;
        room.Load();
        var player = room.Player;
        var bot = room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(exploder,
            player.transform.transform.Position + new Vector3(3f, 0f, 9f), Vector3.Zero, null, 0, false, true);
        Assert.True(bot.hasAutoExplodeOnDeath);
        var frames = 0;
        var dead = false;
        while (!dead && frames++ < 300)
        {
            room.Step();
            dead = !bot.isEnabled || bot.isDead;
        }
        Assert.True(dead, $"the exploder still lives after {frames} frames");
        Assert.Equal(1, room.Run.enemiesKilledCount);
    }
}
