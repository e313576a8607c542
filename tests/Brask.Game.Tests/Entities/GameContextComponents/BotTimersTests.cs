/*
 * Checks the bot timers, which are split over two entities: a component on the bot holds an id,
 * and a separate timer entity with that id holds the seconds left. Tests start a timer with
 * BotTimers.Set, advance it with Pass and then look at both sides. GameService supplies the ids
 * for the character and the timer entities.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Gameplay.ECS.Components;

namespace Brask.Game.Tests.Entities.GameContextComponents;

public class BotTimersTests
{
    readonly Contexts _contexts = new();
    readonly GameService _ids;
    readonly GameEntity _bot;

    public BotTimersTests()
    {
        _ids = new GameService(_contexts.singleton);
        _bot = game.CreateEntity();
        _bot.AddCharacter(_ids.GetNewCharacterId());
    }

    GameContext game => _contexts.game;

    // Countdown, then the timer system, as the core pass runs them.
    void Pass(float deltaTime)
    {
        // Counting down first lets EndFinished see a timer that ran out in this same pass; the
        // other way round, the bot would keep it one pass longer.
        TimerEntities.CountDown(game, deltaTime);
        BotTimers.EndFinished(game);
    }

    /// <summary>
    /// Feeds the theory one case per component index in the update order, so an index added there
    /// is tested as well.
    /// </summary>
    public static TheoryData<int> Timers => new(BotTimers.UpdateOrder);

    [Theory]
    [MemberData(nameof(Timers))]
    public void A_timer_runs_on_its_own_entity_and_ends_in_the_pass_its_countdown_ends(int index)
    {
        BotTimers.Set(game, _ids, _bot, index, 1f);
        var timerEntity = game.GetEntityWithEntityId(((IBotTimer)_bot.GetComponent(index)).timerEntityId)!;
        Assert.Equal(1f, timerEntity.timer.timeLeftSec);

        Pass(0.6f);
        Assert.True(BotTimers.IsRunning(game, _bot, index));
        // After the first pass 1 - 0.6 = 0.4 is left, and the second pass takes more than that.
        Pass(0.6f);
        Assert.False(_bot.HasComponent(index));
        // The timer entity is only flagged here, as no delete system runs in this class, which is
        // why it can still be read.
        Assert.True(timerEntity.isToDelete);
    }

    [Fact]
    public void Setting_a_running_timer_again_resets_the_same_timer_entity()
    {
        BotTimers.Set(game, _ids, _bot, GameComponentsLookup.BotAttackTimer, 1f);
        var first = _bot.botAttackTimer.timerId;
        Pass(0.8f);
        // About 0.2 seconds are left at this point. Setting the timer overwrites them with 2
        // rather than adding to them, and makes no second entity.
        BotTimers.Set(game, _ids, _bot, GameComponentsLookup.BotAttackTimer, 2f);
        Assert.Equal(first, _bot.botAttackTimer.timerId);
        Assert.Equal(2f, game.GetEntityWithEntityId(first)!.timer.timeLeftSec);
        Assert.Single(game.GetGroup(GameMatcher.Timer).GetEntities());
    }

    [Fact]
    public void A_timer_whose_entity_is_gone_just_disappears()
    {
        BotTimers.Set(game, _ids, _bot, GameComponentsLookup.BotCooldownTimer, 5f);
        // Leaves the bot with an id that finds nothing; the next pass treats this as finished
        // although 5 seconds were asked for.
        game.GetEntityWithEntityId(_bot.botCooldownTimer.timerId)!.Destroy();
        Pass(0.1f);
        Assert.False(_bot.hasBotCooldownTimer);
    }

    [Fact]
    public void A_countdown_with_exactly_the_frame_time_left_stays_at_0_for_one_more_frame()
    {
        var timer = TimerEntities.Create(game, _ids, 0.5f);
        TimerEntities.CountDown(game, 0.5f);
        Assert.Equal(0f, timer.timer.timeLeftSec);
        // 0.5 - 0.5 leaves exactly 0, which still counts as present; the timer component goes only
        // in the call that finds less left than the frame time.
        TimerEntities.CountDown(game, 0.5f);
        Assert.False(timer.hasTimer);
    }

    [Fact]
    public void A_dodging_bot_is_invulnerable_while_its_timer_runs()
    {
        Assert.False(BotTimers.IsInvulnerable(game, _bot));
        BotTimers.Set(game, _ids, _bot, GameComponentsLookup.BotInvulnerabilityTimer, 0.3f);
        Assert.True(BotTimers.IsInvulnerable(game, _bot));
        Pass(0.2f);
        Assert.True(BotTimers.IsInvulnerable(game, _bot));
        // 0.3 - 0.2 leaves about 0.1, less than this second step of 0.2, so the protection ends
        // here.
        Pass(0.2f);
        Assert.False(BotTimers.IsInvulnerable(game, _bot));
    }

    [Fact]
    public void Only_bot_timer_indices_are_accepted()
    {
        // Health is a valid component index of the game context, so the refusal comes from its not
        // being a bot timer.
        Assert.Throws<ArgumentOutOfRangeException>(() => BotTimers.Set(game, _ids, _bot, GameComponentsLookup.Health, 1f));
    }
}
