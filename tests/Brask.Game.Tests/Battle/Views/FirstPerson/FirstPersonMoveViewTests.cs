/*
 * Tests two layers of the first-person view: the move view, which turns movement, pose, fire and
 * throw requests into view calls, and the hands controller, which turns logic states into animator
 * flags and states. For the first, a run-time proxy implements the view interface and logs the
 * calls it gets, and the tests compare those logs under a clock they set themselves. For the
 * second, a real animator with the template controller is attached, and its flags and current
 * state are read back.
 */
using System.Reflection;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.FirstPerson;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Tests.Battle.Views.FirstPerson;

/// <summary>The first-person move view and the hands controller, each against a stand-in of what it drives.</summary>
[Collection(EngineCollection.Name)]
public sealed class FirstPersonMoveViewTests : IDisposable
{
    /// <summary>
    /// No test steps this world; where animation has to advance, the animator is updated directly.
    /// </summary>
    readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Records every call made to the view it stands for, by name and arguments.</summary>
    public class Recorder : DispatchProxy
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Getters are left out of the log, so reading a property of the view does not disturb the
        /// expected sequences. Arguments are joined with spaces, which gives entries such as
        /// "PlayStepSFX False".
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            var name = method!.Name;
            if (!name.StartsWith("get_", StringComparison.Ordinal))
                Calls.Add(args is { Length: > 0 } ? $"{name} {string.Join(" ", args)}" : name);
            // The proxy unboxes the result, and null cannot be unboxed to a value type, so such
            // methods get a default instance. Void counts as a value type but cannot be
            // instantiated, hence the extra test.
            return method.ReturnType.IsValueType && method.ReturnType != typeof(void) ? Activator.CreateInstance(method.ReturnType) : null;
        }
    }

    /// <summary>
    /// Read through a lambda at each request, so a test can move time after the view has been made.
    /// </summary>
    float _now;

    (FirstPersonCharacterMoveView Move, List<string> Calls) Make(float stepDelay = 0.3f)
    {
        var view = DispatchProxy.Create<IFirstPersonView, Recorder>();
        var config = new GameConfig { soundConfig = new SoundConfig { runStepDelaySec = stepDelay } };
        // The proxy is an instance of a class derived from `Recorder` at run time, so `Recorder`
        // must stay unsealed. The cast goes through object to reach its list from the interface
        // reference.
        return (new FirstPersonCharacterMoveView(view, null, null, config, () => _now), ((Recorder)(object)view).Calls);
    }

    /// <summary>
    /// Inputs of 0.05 and 0.05 leave the hands idle, while 0.1 and 0.05 count as movement. The step
    /// sound is requested before the move call, and dashing drops only the sound.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, false, "Idle")]
    [InlineData(0.1f, 0.05f, false, "PlayStepSFX False,Move")]
    [InlineData(0.1f, 0.05f, true, "Move")]
    [InlineData(0f, 0f, false, "Idle")]
    public void Movement_above_a_tenth_moves_the_hands_and_asks_for_a_step_unless_dashing(float forward, float strafe, bool dash, string calls)
    {
        var (move, log) = Make();
        _now = 1f;
        move.SetMove(forward, strafe, true, dash);
        Assert.Equal(calls, string.Join(",", log));
    }

    /// <summary>
    /// With a delay of 0.3, requests at 1, 1.3 and 1.31 give two steps, not three.
    /// </summary>
    [Fact]
    public void Steps_are_throttled_by_the_step_delay_and_shots_and_throws_reach_the_view_once_per_change()
    {
        var (move, log) = Make(0.3f);
        _now = 1f;
        move.SetMove(1f, 0f, true, false);
        _now = 1.3f;
        move.SetMove(1f, 0f, true, false);
        _now = 1.31f;
        move.SetMove(1f, 0f, true, false);
        Assert.Equal(2, log.Count(c => c.StartsWith("PlayStepSFX")));

        log.Clear();
        move.Fire();
        move.Fire();
        // Going idle between the shots ends the firing state, so the third `Fire` reaches the view
        // although the second did not. The repeated grenade throw is dropped in the same way.
        move.SetMove(0f, 0f, true, false);
        move.Fire();
        move.StartThrowGrenade();
        move.StartThrowGrenade();
        Assert.Equal(["Fire", "Idle", "Fire", "StartThrowGrenade"], log);
    }

    /// <summary>
    /// Comparing the whole list requires exactly three calls in the order 0, 1, 2 from four pose
    /// requests, so neither standing up after the crouch nor repeating the stand may report another
    /// end.
    /// </summary>
    [Fact]
    public void A_slide_reports_its_start_twice_and_its_end_once()
    {
        var (move, log) = Make();
        move.SetPose(CharacterPose.Slide);
        move.SetPose(CharacterPose.Crouch);
        move.SetPose(CharacterPose.Stand);
        move.SetPose(CharacterPose.Stand);
        Assert.Equal(["PlaySlideState 0", "PlaySlideState 1", "PlaySlideState 2"], log);
    }

    // The battle configuration always holds its sound configuration and every weapon template its hands animator;
    // only a reset checks for a missing animator, and then does nothing.
    [Theory]
    [InlineData("sound configuration")]
    [InlineData("hands animator")]
    public void A_step_request_or_a_hands_write_fails_without_what_the_battle_always_has(string missing)
    {
        if (missing == "sound configuration")
        {
            // The input is above the movement threshold and not dashing, since only then is a step
            // requested and the delay read from the sound configuration.
            var move = new FirstPersonCharacterMoveView(DispatchProxy.Create<IFirstPersonView, Recorder>(), null, null, new GameConfig(), () => 1f);
            Assert.Throws<NullReferenceException>(() => move.SetMove(1f, 0f, true, false));
            return;
        }
        var controller = new SceneObject("Hands").AddComponent<FirstPersonAnimationController>();
        Assert.Throws<NullReferenceException>(() => controller.SwitchLogic(AnimationLogicState.Idle));
        Assert.Null(Record.Exception(controller.Reset));
    }

    /// <summary>
    /// Builds hands with a working animator. The field is assigned by hand, so `Hands()` must be
    /// used wherever a test writes to the animator.
    /// </summary>
    static (FirstPersonAnimationController Controller, Animator Animator) Hands()
    {
        var go = new SceneObject("Hands");
        var animator = go.AddComponent<Animator>();
        animator.Controller = FirstPersonTemplates.Controller;
        var controller = go.AddComponent<FirstPersonAnimationController>();
        controller._animator = animator;
        return (controller, animator);
    }

    /// <summary>
    /// A fire request made during a reload leaves the animator flag false; the same request made in
    /// the idle state sets it.
    /// </summary>
    [Fact]
    public void The_fire_flag_stays_down_while_logic_reads_reload_and_an_unknown_trigger_warns()
    {
        var (controller, animator) = Hands();
        controller.SwitchLogic(AnimationLogicState.Reload);
        controller.SetShouldFire(true);
        Assert.False(animator.GetBool(AnimationControllerConsts.ShouldFireName));
        controller.SwitchLogic(AnimationLogicState.Idle);
        controller.SetShouldFire(true);
        Assert.True(animator.GetBool(AnimationControllerConsts.ShouldFireName));

        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        EngineLog.Logged += OnLog;
        // 99 has no name in the enum, so its number appears in the warning. The handler is removed
        // in a finally block because the log event is static and would outlive a failed test.
        try { controller.TriggerEvent((AnimationTriggers)99); }
        finally { EngineLog.Logged -= OnLog; }
        Assert.Equal(["Unknown trigger 99"], warnings);
    }

    /// <summary>
    /// The request is made before the wait state exists, so it stays pending until
    /// `WaitReload(true)` uses it up. Ending the wait must not make it pending again.
    /// </summary>
    [Fact]
    public void Reload_idle_waits_for_the_reload_wait_state_and_is_not_replayed_when_it_ends()
    {
        var (controller, animator) = Hands();
        controller.PlayReloadIdle();
        Assert.True(controller.IsReloadIdlePending);
        controller.WaitReload(true);
        Assert.False(controller.IsReloadIdlePending);
        // An update of zero seconds lets the animator enter the requested state without advancing
        // it, so the state can be read.
        animator.Update(0f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("ReloadIdle"));
        controller.WaitReload(false);
        Assert.False(controller.IsReloadIdlePending);
    }
}
