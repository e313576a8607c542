/*
 * Converts the cached move and look directions of non-static bots into command input. Execute
 * makes one pass over the bots for each tick event, so without a tick the caches stay untouched.
 * Process reads the caches, removes the one-pass ones, and writes the input with the firing and
 * reload fields carried over.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Turns what the executors cached into the bot's command input for the movement systems.</summary>
public sealed class BotProcessMotions : IExecuteSystem
{
    const float Rad2Deg = Brask.EngineFree.UMathf.Rad2Deg;

    readonly FilteredGroup<GameEntity> _bots;
    readonly FilteredGroup<EventsEntity> _ticks;
    readonly List<GameEntity> _buffer = new();
    readonly List<EventsEntity> _tickBuffer = new();

    public BotProcessMotions(SuperContext context)
    {
        _bots = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.Bot).NoneOf(GameMatcher.StaticBot));
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.GlobalEvent), EventsMatcher.DeltaTime);
    }

    public void Execute()
    {
        foreach (var _ in _ticks.GetEntities(_tickBuffer))
            foreach (var bot in _bots.GetEntities(_buffer))
                Process(bot);
    }

    public static void Process(GameEntity bot)
    {
        if (bot.bot.config is null) return;
        var tran = bot.transform.transform;
        var move = bot.hasBotCachedMoveParameters ? bot.botCachedMoveParameters.moveDirection : Vector3.Zero;
        // A look at the target wins over the look along the move; with neither, the bot keeps
        // facing forward.
        var look = bot.hasBotCachedLookToTargetParameters ? bot.botCachedLookToTargetParameters.lookDirection
            : bot.hasBotCachedMoveLookParameters ? bot.botCachedMoveLookParameters.lookDirection
            : tran.Forward;
        var pitch = Pitch(look);
        var yaw = QuaternionMath.ToEulerY(QuaternionMath.LookRotation(look, tran.Up));
        var current = QuaternionMath.ToEulerY(tran.LocalRotation);
        bot.ReplaceBotRotationInputDelta(MathF.Abs(yaw - current));
        // The move and target look serve one pass: on a second tick in the same Execute the move
        // is zero. The move look is left in place.
        if (bot.hasBotCachedMoveParameters) bot.RemoveBotCachedMoveParameters();
        if (bot.hasBotCachedLookToTargetParameters) bot.RemoveBotCachedLookToTargetParameters();
        var input = bot.commandInput;
        // The pitch changes sign and unit here: a look of (0, 1, 1) has a pitch of 45 degrees up
        // and is passed as -45.
        bot.ReplaceCommandInput(move, input.lookAt, yaw, -pitch * Rad2Deg, input.isFiring, input.hadDrag, input.reloadWeapon);
    }

    /// <summary>atan2 of the height over the ground length, in radians.</summary>
    public static float Pitch(Vector3 look) => MathF.Atan2(look.Y, MathF.Sqrt(look.X * look.X + look.Z * look.Z));
}
