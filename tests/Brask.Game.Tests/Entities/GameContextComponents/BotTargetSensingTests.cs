/*
 * Checks how a bot's picture of the player is built and aged by BotTargetSensing. Each test places
 * one player, adds bots, then calls Sense with chosen clock values and reads the bot's botTarget
 * component. Time only moves through the now argument, so a test must pass rising values for the
 * sensor checks to fall due in order. The constructor makes the player before a test adds any bot,
 * and MovePlayer shifts the player between passes.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Engine;
using Utils;

namespace Brask.Game.Tests.Entities.GameContextComponents;

public class BotTargetSensingTests
{
    /// <summary>
    /// Makes the random delays predictable: a float range gives its midpoint, so the move delay of
    /// 1 to 3 seconds set in Bot is 2 seconds in each test.
    /// </summary>
    sealed class FixedRandom : IRandomHelper
    {
        public float GetRange(float minValue, float maxValue) => (minValue + maxValue) / 2;
        public int GetRange(int minValue, int maxValue) => minValue;
        public Vector3 GetOnUnitCircle(float radius) => Vector3.Zero;
        public float Value => 0.5f;
    }

    readonly GameContext _game = new Contexts().game;
    readonly FixedRandom _random = new();
    readonly GameEntity _player;

    // As the mind system does in each pass: every live bot with a mind senses the one player.
    void Sense(float now)
    {
        // The player is looked up once per pass and handed to every bot, so a pass without exactly
        // one live player reaches UpdateBot too and lets it drop the old target.
        var player = BotTargetSensing.FindPlayer(_game);
        foreach (var bot in _game.GetGroup(GameMatcher.BotMind).GetEntities())
            if (!bot.isDead) BotTargetSensing.UpdateBot(bot, player, now, _random);
    }

    public BotTargetSensingTests()
    {
        _player = _game.CreateEntity();
        _player.AddCharacter(1);
        _player.isActiveCharacter = true;
        _player.AddTransform(SceneObject.CreateTemplate("Player").Transform);
    }

    GameEntity Bot(BotType type, float dashReactionDelay = 0.5f)
    {
        var bot = _game.CreateEntity();
        // The count already includes the new bot, so the first bot beside the player gets id 3 and
        // the next one 4, clear of the player's id 1.
        bot.AddCharacter((uint)_game.count + 1);
        bot.AddBot(Brask.Game.Tests.Battle.Bots.BotTestData.Configuration(type, p =>
        {
            p.dashReactionDelay = dashReactionDelay;
            p.moveDelayMin = 1f;
            p.moveDelayMax = 3f;
        }));
        bot.AddPveBotCharacter(type);
        // Sense selects bots by the presence of this component, so it must be added even though
        // its content is null here.
        bot.AddBotMind(null!);
        return bot;
    }

    void MovePlayer(float x) => _player.transform.transform.Position = new Vector3(x, 0, 0);

    [Fact]
    public void The_first_sample_sees_the_player_with_the_flying_offsets()
    {
        var walker = Bot(BotType.Joe);
        var flyer = Bot(BotType.FlyerRanged);
        MovePlayer(4);
        Sense(10f);

        var t = walker.botTarget;
        Assert.Equal((1u, new Vector3(4, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 0)), (t.targetId, t.moveSensorPosition, t.attackSensorPosition, t.realPosition));
        // First sample at 10 plus the midpoint delay (1 + 3) / 2 = 2 gives 12.
        Assert.Equal(12f, t.nextMoveSensorCheck);
        Assert.Null(t.nextAttackSensorCheck);
        Assert.False(t.targetIsDashing);

        // For a flyer the move sensor aims 2 above the player and the attack sensor 1.1 above,
        // while the real position keeps no offset.
        var f = flyer.botTarget;
        Assert.Equal(new Vector3(4, 2, 0), f.moveSensorPosition);
        Assert.Equal(new Vector3(4, 1.1f, 0), f.attackSensorPosition);
        Assert.Equal(new Vector3(4, 0, 0), f.realPosition);
    }

    [Fact]
    public void The_attack_sensor_follows_every_pass_and_the_move_sensor_at_its_check()
    {
        var bot = Bot(BotType.Joe);
        Sense(10f);
        MovePlayer(1);
        Sense(11f);
        Assert.Equal(new Vector3(1, 0, 0), bot.botTarget.attackSensorPosition);
        // At 11 the move check set for 12 is not due, so this sensor still holds the place seen at
        // 10.
        Assert.Equal(Vector3.Zero, bot.botTarget.moveSensorPosition);

        MovePlayer(2);
        Sense(12f);
        Assert.Equal(new Vector3(2, 0, 0), bot.botTarget.moveSensorPosition);
        // A check falls due when the clock equals it: the pass at 12 samples again and sets 12 + 2
        // = 14.
        Assert.Equal(14f, bot.botTarget.nextMoveSensorCheck);
    }

    [Fact]
    public void A_dash_blinds_the_bot_for_its_reaction_delay()
    {
        var bot = Bot(BotType.Joe);
        Sense(10f);
        _player.AddDash(Vector3.UnitX, 0.3f);
        MovePlayer(3);
        Sense(10.1f);
        // This reference is read again after the next pass, so the later assertions also need
        // sensing to update the same component object.
        var t = bot.botTarget;
        Assert.True(t.targetIsDashing);
        // The dash seen at 10.1 plus the 0.5 reaction delay gives 10.6, compared to four decimals
        // because of float rounding.
        Assert.Equal(10.6f, t.nextAttackSensorCheck!.Value, 4);
        Assert.Equal(12f, t.nextMoveSensorCheck);
        Assert.Equal(Vector3.Zero, t.attackSensorPosition);
        Assert.Equal(new Vector3(3, 0, 0), t.realPosition);

        _player.RemoveDash();
        // 10.7 is past 10.6 and the dash is over, so the attack sensor catches up and its check is
        // cleared.
        Sense(10.7f);
        Assert.False(t.targetIsDashing);
        Assert.Equal(new Vector3(3, 0, 0), t.attackSensorPosition);
        Assert.Null(t.nextAttackSensorCheck);
    }

    [Fact]
    public void A_reaction_delay_past_the_next_move_sample_puts_that_sample_off()
    {
        var bot = Bot(BotType.Joe, 3f);
        Sense(10f);
        _player.AddDash(Vector3.UnitX, 0.3f);
        Sense(10.5f);
        // The delay ends at 10.5 + 3 = 13.5, later than the move check at 12, so both checks land
        // on 13.5. In the test above, 10.6 came before 12 and left the move check alone.
        Assert.Equal(13.5f, bot.botTarget.nextMoveSensorCheck);
        Assert.Equal(13.5f, bot.botTarget.nextAttackSensorCheck);
    }

    [Fact]
    public void Without_one_live_player_the_target_is_dropped_and_sampled_afresh_later()
    {
        var bot = Bot(BotType.Joe);
        Sense(10f);
        _player.isDead = true;
        Sense(11f);
        Assert.False(bot.hasBotTarget);

        _player.isDead = false;
        var second = _game.CreateEntity();
        second.AddCharacter(77);
        second.isActiveCharacter = true;
        // Two live active characters count the same as none: neither is chosen, and no target is
        // added.
        Sense(12f);
        Assert.False(bot.hasBotTarget);

        second.Destroy();
        Sense(13f);
        // 13 + 2 = 15 shows a fresh first sample; nothing of the check set at 10 survives the
        // removal.
        Assert.Equal(15f, bot.botTarget.nextMoveSensorCheck);
    }

    [Fact]
    public void Dead_bots_are_left_alone()
    {
        var bot = Bot(BotType.Joe);
        bot.isDead = true;
        Sense(10f);
        Assert.False(bot.hasBotTarget);
    }
}
