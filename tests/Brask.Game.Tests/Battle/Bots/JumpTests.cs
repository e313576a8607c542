/*
 * Drives the jump executor tick by tick through a real mind and checks its phases, where the bot
 * ends up and how bad data shows. A scenario first puts a jump config into the rig, then calls
 * Start, which stacks the jump on a passive parent, and then ticks the mind by hand; the first
 * tick sets the jump up and later ones carry it through take-off, fall and landing. Results are
 * read from the position cached on the bot entity, from the recorded animation modes and from
 * whether the mind still reports a jump.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class JumpTests
{
    readonly BotRig _rig = new();

    /// <summary>
    /// Both curves run linearly from 0 at time 0 to their last value at time 1. With the default
    /// last values of 0 the take-off moves the bot nowhere, so a scenario's fall depends only on g
    /// and on the link's end.
    /// </summary>
    public static JumpConfig Config(string botType, float g, float startDuration, float landingDuration, float lastY = 0f, float lastXz = 0f) => new()
    {
        jumpTypes =
        {
            new JumpType
            {
                botType = botType,
                jumpData = new JumpData
                {
                    g = g, startDuration = startDuration, landingDuration = landingDuration,
                    startMovementCurveY = AnimationCurve.Linear(0f, 0f, 1f, lastY),
                    startMovementCurveXZ = AnimationCurve.Linear(0f, 0f, 1f, lastXz),
                },
            },
        },
    };

    /// <summary>
    /// Free fall takes the square root of 2h/g: 5 high at g 10 gives 1 s, 20 high gives 2 s. A
    /// height of zero or below has no such time and gets the floor of 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 1f)]
    [InlineData(20f, 10f, 2f)]
    [InlineData(0f, 10f, 0.1f)]
    [InlineData(-3f, 10f, 0.1f)]
    public void The_fall_lasts_the_free_fall_time_of_its_height(float height, float g, float expected) =>
        Assert.Equal(expected, JumpExecutor.FallDuration(height, g), 4);

    /// <summary>
    /// Keeps every jump mode in the order it was set, so a test can check the sequence as well as
    /// the last mode; the other setters drop their values.
    /// </summary>
    sealed class MoveAnimation : ICharacterMoveAnimation
    {
        public readonly List<int> modes = new();
        public bool isMoving { set { } }
        public bool isStunned { set { } }
        public int jumpMode { set => modes.Add(value); }
        public Vector3 animVelocity => Vector3.Zero;
        public void SetDesiredAnimationVelocity(float velocity) { }
        public void SkipEmergence() { }
    }

    sealed class Passive : IExecutor
    {
        public void Reset() { }
        public void Execute() { }
        public string GetDbgStr() => "Passive";
        public void OnStarted() { }
        public void OnStopped() { }
        public void OnChildCompleted(ExecutorResult result) { }
    }

    (Brask.Game.Battle.Bots.Mind mind, Gameplay.ECS.GameEntity bot, MoveAnimation animation, IExecutor parent) Start(Vector3 linkEnd)
    {
        // Without init the mind has no strategy on its stack, so only the passive parent and the
        // jump above it run.
        var bot = _rig.Bot(BotType.Joe);
        var animation = new MoveAnimation();
        bot.AddMoveAnimation(animation);
        var mind = _rig.Mind(bot, init: false);
        var parent = new Passive();
        mind.AddExecutor(parent);
        // Only the end of the link is set: the take-off point is the bot's own position, so
        // linkEnd alone decides how far the jump goes.
        var link = new SceneObject("Link").AddComponent<Platform.Engine.Navigation.OffMeshLink>();
        var end = new SceneObject("End");
        end.Transform.Position = linkEnd;
        link.EndTransform = end.Transform;
        mind.Jump(parent, link);
        return (mind, bot, animation, parent);
    }

    [Fact]
    public void With_flat_take_off_curves_the_bot_falls_straight_from_its_start_and_lands()
    {
        _rig.config.jumpConfig = Config("Joe", 10f, 0.5f, 0.5f);
        var (mind, bot, animation, _) = Start(new Vector3(0f, -5f, 0f));

        BotRig.Tick(mind, 0.1f); // Init
        var times = 0;
        while (mind.IsJumping() && times++ < 100) BotRig.Tick(mind, 0.1f);

        Assert.False(mind.IsJumping());
        // Start, fall of 1 s from 0 to -5, landing pause: about 2 s of ticks.
        Assert.InRange(times, 18, 22);
        // One mode is written per phase: 2 for the take-off, 1 for the fall, and 0 once the bot is
        // on the ground.
        Assert.Equal(new[] { 2, 1, 0 }, animation.modes);
        Assert.True(bot.hasBotCachedSetPositionParameters);
        Assert.Equal(-5f, bot.botCachedSetPositionParameters.position.Y, 3);
    }

    // A take-off of no duration would evaluate its curves at 0 / 0 and put the bot at a NaN position.
    [Fact]
    public void A_take_off_of_no_duration_keeps_the_bot_at_a_finite_position()
    {
        _rig.config.jumpConfig = Config("Joe", 10f, 0f, 0.5f, lastY: 1f, lastXz: 1f);
        var (mind, bot, _, _) = Start(new Vector3(0f, -5f, 2f));
        BotRig.Tick(mind, 0.1f); // Init
        BotRig.Tick(mind, 0.1f);
        var p = bot.botCachedSetPositionParameters.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the bot went to {p}");
    }

    // The jump data's take-off curves are read without a check: their last keys at the start, their values after.
    [Theory]
    [InlineData("no vertical curve", typeof(NullReferenceException))]
    [InlineData("an empty horizontal curve", typeof(IndexOutOfRangeException))]
    public void A_jump_whose_data_lacks_its_take_off_curves_fails_reading_them(string lack, Type error)
    {
        var config = Config("Joe", 10f, 0.5f, 0.5f);
        // This is the same object the config holds, so the changes below reach the executor.
        var data = config.jumpTypes[0].jumpData!;
        if (lack == "no vertical curve") data.startMovementCurveY = null;
        else data.startMovementCurveXZ = new AnimationCurve();
        _rig.config.jumpConfig = config;
        // Start must succeed even with the broken data: the jump is only pushed here, and its
        // curves are first read on the tick below.
        var (mind, _, _, _) = Start(new Vector3(0f, -5f, 2f));
        Assert.Throws(error, () => BotRig.Tick(mind, 0.1f));
    }

    [Fact]
    public void A_link_up_onto_a_ledge_lands_the_bot_on_its_top()
    {
        _rig.config.jumpConfig = Config("Joe", 10f, 0.2f, 0.2f);
        var (mind, bot, _, _) = Start(new Vector3(0f, 2f, 1f));
        // The first tick is forced by times == 0, so the loop cannot end before the jump is set
        // up; the cap of 100 keeps a jump that never lands from hanging the test.
        var times = 0;
        while ((times == 0 || mind.IsJumping()) && times++ < 100) BotRig.Tick(mind, 0.05f);

        Assert.False(mind.IsJumping());
        Assert.Equal(2f, bot.botCachedSetPositionParameters.position.Y, 3);
    }

    [Fact]
    public void A_stunned_bot_ends_its_landing_at_once()
    {
        // Take-off and a level fall take about 0.1 s each, so five ticks of 0.1 s reach the
        // landing, whose 5 s pause is then far from over. Only the stun can end it on the next
        // tick.
        _rig.config.jumpConfig = Config("Joe", 10f, 0.1f, 5f);
        var (mind, bot, _, _) = Start(new Vector3(0f, 0f, 1f));
        for (var i = 0; i < 5; i++) BotRig.Tick(mind, 0.1f);
        var jump = Assert.IsType<JumpExecutor>(mind.executors[^1]);
        Assert.Equal(JumpExecutor.State.Landing, jump.state);
        bot.AddStunned(0);
        BotRig.Tick(mind, 0.1f);
        Assert.False(mind.IsJumping());
    }

    [Fact]
    public void An_interrupted_flight_puts_the_jump_mode_back_on_the_ground()
    {
        _rig.config.jumpConfig = Config("Joe", 10f, 0.5f, 0.5f);
        var (mind, _, animation, parent) = Start(new Vector3(0f, -5f, 0f));
        BotRig.Tick(mind, 0.1f);
        BotRig.Tick(mind, 0.1f);
        // Two ticks are 0.2 s into a take-off of 0.5 s, so the jump is stopped from outside in
        // mid-phase and must reset the mode itself.
        mind.StopAllChildren(parent);
        Assert.Equal(0, animation.modes[^1]);
    }

    [Fact]
    public void A_bot_type_without_jump_data_stops_the_jump_naming_its_type()
    {
        // The only entry is for another type than the bot's, so the lookup finds nothing and the
        // jump ends on its first tick instead of throwing.
        _rig.config.jumpConfig = Config("Runner", 10f, 0.5f, 0.5f);
        var (mind, _, _, _) = Start(new Vector3(0f, -5f, 0f));
        BotRig.Tick(mind, 0.1f);
        Assert.False(mind.IsJumping());
    }
}
