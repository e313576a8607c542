/*
 * Drives the task queue of FirstPersonViewSequences with a fake rig in place of the animator. The
 * rig writes its calls into one log, so the tests can compare both the calls and their order.
 * Tasks move on only in LateUpdate and only after OnViewAttach, and the fake owner supplies what
 * the animation would: finish events and active states. A test therefore raises an event or
 * changes the active states, calls LateUpdate, then reads the log, the task count and the flags.
 */
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.FirstPerson;
using Brask.Game.Battle.Weapons;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Views.FirstPerson;

[Collection(EngineCollection.Name)]
public sealed class FirstPersonViewSequencesTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Stands in for the hands. The methods only record, so the animation side changes nothing
    /// unless a test does it through FakeOwner.
    /// </summary>
    private sealed class FakeRig : IFirstPersonHandsRig
    {
        public readonly FakeWeaponOwner FakeOwner = new();
        public readonly List<string> Log = new();
        public float Layer1Weight;
        public IFirstPersonWeaponViewOwner Owner => FakeOwner;
        /// <summary>
        /// Decides how many tasks a reload queues: with true the reload is followed by a wait for
        /// completion (two tasks), with false it stands alone (one task).
        /// </summary>
        public bool HasReloadWait { get; set; } = true;
        public void SetLogic(AnimationLogicState state) => Log.Add("logic " + state);
        public void SetControllerLogic(AnimationLogicState state) => Log.Add("controller " + state);
        /// <summary>
        /// The weight is kept as well as logged, so a test can read the last value without
        /// searching the log.
        /// </summary>
        public void SetLayer1Weight(float weight) { Layer1Weight = weight; Log.Add("layer1 " + weight); }
        public void TriggerThrowGrenade() => Log.Add("trigger");
        public void StartThrowGrenade() => Log.Add("start throw");
        public void PlayThrowSFX() => Log.Add("throw sfx");
        public void PlayReloadIdle() => Log.Add("reload idle");
        public void SetReloadTimings(ReloadWeaponType type, float multiplier) => Log.Add($"timings {type} {multiplier}");
        public void InIdle() => Log.Add("in idle");
        public void InMove() => Log.Add("in move");
        public void InSprint() => Log.Add("in sprint");
    }

    [Fact]
    public void Two_fires_before_attach_leave_three_tasks_a_third_is_ignored_and_nothing_advances()
    {
        var rig = new FakeRig();
        var view = new FirstPersonViewSequences(rig);
        view.Idle();
        view.Fire();
        view.Fire();
        Assert.Equal(3, view.Tasks.Count);
        view.Fire();
        Assert.Equal(3, view.Tasks.Count);
        // The view is not attached yet, so this frame moves nothing: the log still holds only the
        // first shot, which set its logic when it was queued.
        view.LateUpdate();
        Assert.Equal(["logic Fire"], rig.Log);
        Assert.True(view.IsFiring);

        view.OnViewAttach();
        rig.FakeOwner.RaiseFireFinished();
        view.LateUpdate();
        Assert.Equal(["logic Fire"], rig.Log); // the flag set before the head was reached is forgotten
        // Of the three finish events only the last two count: this one ends the first shot and
        // starts the second, and the next one ends the second and brings the idle.
        rig.FakeOwner.RaiseFireFinished();
        view.LateUpdate();
        Assert.Equal(["logic Fire", "logic Fire"], rig.Log);
        rig.FakeOwner.RaiseFireFinished();
        view.LateUpdate();
        Assert.Equal(["logic Fire", "logic Fire", "logic Idle", "in idle"], rig.Log);
    }

    [Fact]
    public void A_reload_runs_until_its_finish_event_and_completion_and_refuses_fire_and_a_second_reload()
    {
        var rig = new FakeRig();
        var view = new FirstPersonViewSequences(rig);
        view.OnViewAttach();
        view.Reload(ReloadWeaponType.Reload, 1.5f);
        // The timings are set before the logic state, so the reload starts with its speed already
        // in place.
        Assert.Equal(["timings Reload 1.5", "logic Reload"], rig.Log);
        view.Reload(ReloadWeaponType.Reload, 1f);
        view.Fire();
        // The two tasks are the reload and its wait for completion. The second reload and the shot
        // added nothing.
        Assert.Equal(2, view.Tasks.Count);

        // A frame runs before the event so that the reload is already the running task. As the
        // first test shows for shots, a finish raised too early is forgotten.
        view.LateUpdate();
        rig.FakeOwner.RaiseReloadFinished();
        view.LateUpdate();
        Assert.True(view.IsWaitingReloadComplete);
        // The finish event alone only leads to the wait. The queue empties in the frame after
        // completion is allowed.
        view.AllowReloadCompletion();
        view.LateUpdate();
        Assert.Equal(0, view.Tasks.Count);
        Assert.Equal("in idle", rig.Log[^1]);
    }

    [Fact]
    public void Allowing_completion_without_a_completion_task_empties_the_queue_and_continue_is_always_accepted()
    {
        var rig = new FakeRig { HasReloadWait = false };
        var view = new FirstPersonViewSequences(rig);
        view.Fire();
        view.Fire();
        // No task here waits for a completion, so the call drops the whole queue at once, without
        // a LateUpdate. The second shot never started, which is why the log below has a single
        // "logic Fire".
        view.AllowReloadCompletion();
        Assert.Equal(0, view.Tasks.Count);

        view.Reload(ReloadWeaponType.Reload, 1f);
        // Unlike a second plain reload, Continue is accepted while a reload is queued. It takes
        // that reload's place, so one task remains, sets its own timings and also plays the reload
        // idle.
        view.Reload(ReloadWeaponType.Continue, 2f);
        Assert.Equal(["logic Fire", "timings Reload 1", "logic Reload", "timings Continue 2", "logic Reload", "reload idle"], rig.Log);
        Assert.Equal(1, view.Tasks.Count);
    }

    [Fact]
    public void A_throw_raises_the_left_hand_then_hides_it_and_lowers_layer_one()
    {
        var rig = new FakeRig();
        var view = new FirstPersonViewSequences(rig);
        view.OnViewAttach();
        // Continuing a throw that was not started does nothing, hence the empty log.
        view.ContinueThrowGrenade();
        Assert.Empty(rig.Log);

        view.StartThrowGrenade();
        // The repeated start is ignored: the log shows one start and one sound.
        view.StartThrowGrenade();
        Assert.Equal(["start throw", "throw sfx"], rig.Log);
        Assert.True(view.IsThrowingGrenade);

        // The left hand state has to be active here, since the test expects the trigger and the
        // full layer weight directly from the call, before any LateUpdate.
        rig.FakeOwner.Active.Add(AnimState.LeftHand);
        view.ContinueThrowGrenade();
        Assert.Equal(1f, rig.Layer1Weight);
        Assert.Contains("trigger", rig.Log);

        // Three frames play the throwing state as not yet entered, active and left. After the
        // third the throw is over and the hiding of the hand has begun, while layer 1 keeps its
        // full weight so that the hand can still be seen going down.
        view.LateUpdate();
        rig.FakeOwner.Active.Add(AnimState.ThrowingGrenade);
        view.LateUpdate();
        rig.FakeOwner.Active.Remove(AnimState.ThrowingGrenade);
        view.LateUpdate();
        Assert.False(view.IsThrowingGrenade);
        Assert.True(view.IsHidingThirdHand);
        Assert.Contains("controller Idle", rig.Log);
        Assert.Equal(1f, rig.Layer1Weight);

        // Only when the left hand state ends too is the hiding over and the layer weight back at
        // 0.
        rig.FakeOwner.Active.Remove(AnimState.LeftHand);
        view.LateUpdate();
        Assert.False(view.IsHidingThirdHand);
        Assert.Equal(0f, rig.Layer1Weight);
    }
}
