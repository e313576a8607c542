/*
 * Exercises the queue that orders first-person animation work, together with the waiting tasks
 * placed in it. A waiting task at the head holds back everything behind it as well as the movement
 * action; once it completes, one `Update` carries on through instant tasks to the movement action.
 * Small task classes write their callbacks to a shared log, so the tests can check order as well
 * as count. Weapon events, weapon states and the clock are driven by hand, so nothing here depends
 * on real time or a running scene.
 */
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.FirstPerson;

namespace Brask.Game.Tests.Battle.Views.FirstPerson;

/// <summary>
/// Stands in for the weapon view that waiting tasks observe: a test fills `Active` to put it into a
/// state and calls the raise methods to fire its events.
/// </summary>
internal sealed class FakeWeaponOwner : IFirstPersonWeaponViewOwner
{
    public readonly HashSet<AnimState> Active = new();
    public event Action? OnReloadFinished;
    public event Action? OnFireFinished;
    public event Action? OnWeaponChanged;
    /// <summary>
    /// Does nothing, as no assertion here concerns the fire flag.
    /// </summary>
    public void SetShouldFire(bool shouldFire) { }
    public bool IsCurrentWeaponStateActive(AnimState state) => Active.Contains(state);
    public void RaiseReloadFinished() => OnReloadFinished?.Invoke();
    public void RaiseFireFinished() => OnFireFinished?.Invoke();
    public void RaiseWeaponChanged() => OnWeaponChanged?.Invoke();
    /// <summary>
    /// A field-like event is null once its last handler is removed, and only the declaring class
    /// can read it, hence this property for leak checks.
    /// </summary>
    public bool HasSubscribers => OnReloadFinished is not null || OnFireFinished is not null || OnWeaponChanged is not null;
}

public sealed class AnimationTasksManagerTests
{
    /// <summary>
    /// A task that stays at the head until the test sets `Done`. It is also the kind that the
    /// clearing calls search for.
    /// </summary>
    private sealed class Flag : AnimationTaskBase
    {
        public bool Done;
        public Flag(List<string> log, string name)
        {
            _onInterrupt = () => log.Add("interrupt " + name);
            _onEnd = () => log.Add("end " + name);
        }
        protected override bool CheckCondition() => Done;
    }

    /// <summary>
    /// Logs only its interruption; its purpose is to be a task of a different type from `Flag`.
    /// </summary>
    private sealed class Other : AnimationTaskBase
    {
        public Other(List<string> log, string name) => _onInterrupt = () => log.Add("interrupt " + name);
    }

    /// <summary>
    /// The count is 0 straight after adding, so the instant task was not left waiting in the queue.
    /// The movement action still needs an `Update`.
    /// </summary>
    [Fact]
    public void An_instant_task_on_an_empty_queue_runs_at_once_and_the_movement_action_runs_in_the_same_update()
    {
        var log = new List<string>();
        var queue = new AnimationTasksManager();
        queue.ReplaceMovementAction(() => log.Add("move"));
        queue.AddInstantTask(() => log.Add("instant"));
        Assert.Equal(0, queue.Count);
        queue.Update();
        Assert.Equal(["instant", "move"], log);
    }

    [Fact]
    public void A_completed_wait_lets_the_following_instant_task_and_the_movement_action_run_in_one_update()
    {
        var log = new List<string>();
        var queue = new AnimationTasksManager();
        queue.ReplaceMovementAction(() => log.Add("move"));
        var wait = new Flag(log, "wait");
        queue.AddAnimationTask(wait);
        queue.AddInstantTask(() => log.Add("instant"));
        queue.Update();
        // Both the instant task and the movement action are held back while the wait is
        // unfinished.
        Assert.Empty(log);
        wait.Done = true;
        queue.Update();
        Assert.Equal(["end wait", "instant", "move"], log);
    }

    /// <summary>
    /// The second task queues another one from its interrupt callback, while the queue is being
    /// emptied. Only that late task may survive, so a plain loop until the queue is empty would
    /// break this rule.
    /// </summary>
    [Fact]
    public void Interrupting_all_keeps_a_task_queued_by_an_interrupt_callback_and_shutdown_runs_no_callback()
    {
        var log = new List<string>();
        var queue = new AnimationTasksManager();
        var late = new Flag(log, "late");
        queue.AddAnimationTask(new Flag(log, "a"));
        queue.AddAnimationTask(new WaitAnimationTask(1f, () => queue.AddAnimationTask(late)));
        queue.InterruptAllTasks();
        Assert.Equal(1, queue.Count);
        Assert.Same(late, queue.Peek());

        log.Clear();
        // The late task would log an interrupt or an end if shutdown ran callbacks; the log has to
        // stay empty.
        queue.Shutdown();
        Assert.Equal(0, queue.Count);
        Assert.Empty(log);
    }

    /// <summary>
    /// Each character of the layout is one task, head first, with T for a `Flag` and a dot for an
    /// `Other`; the last argument lists the positions that must be interrupted. For ".T.", clearing
    /// before and including the flag cuts 0 and 1, while clearing after and including it cuts 1 and
    /// 2. Without any flag the whole queue is cut. The "except" case keeps just the head and
    /// ignores `including`.
    /// </summary>
    [Theory]
    [InlineData("before", false, "T..", "")]
    [InlineData("before", false, "...", "0,1,2")]
    [InlineData("before", true, ".T.", "0,1")]
    [InlineData("after", true, "...", "0,1,2")]
    [InlineData("after", false, "..T", "")]
    [InlineData("after", true, ".T.", "1,2")]
    [InlineData("except", false, "...", "1,2")]
    public void Clearing_around_a_kind_interrupts_the_cut(string op, bool including, string layout, string interrupted)
    {
        var log = new List<string>();
        var queue = new AnimationTasksManager();
        for (var i = 0; i < layout.Length; i++)
            queue.AddAnimationTask(layout[i] == 'T' ? new Flag(log, i.ToString()) : new Other(log, i.ToString()));
        switch (op)
        {
            case "before": queue.ClearAllTasksBefore<Flag>(including); break;
            case "after": queue.ClearAllTasksAfter<Flag>(including); break;
            default: queue.ClearAllTasksExceptOngoing(); break;
        }
        // An empty list needs its own branch, since `Split` would return one empty item and so
        // expect one interrupt. The comparison also fixes the order of interrupts as queue order.
        var expected = interrupted.Length == 0 ? [] : interrupted.Split(',').Select(i => "interrupt " + i).ToArray();
        Assert.Equal(expected, log);
        Assert.Equal(layout.Length - expected.Length, queue.Count);
    }

    /// <summary>
    /// The wait begins at 10. At 12 exactly two seconds have passed, which is not yet enough; 12.01
    /// ends it. This time limit keeps a throw that never begins from blocking the queue.
    /// </summary>
    [Fact]
    public void A_grenade_wait_whose_throw_never_starts_ends_only_after_more_than_two_seconds()
    {
        var now = 10f;
        var task = new WaitThrowGrenadeAnimationTask(new FakeWeaponOwner(), clock: () => now);
        Assert.False(task.Update());
        now = 12f;
        Assert.False(task.Update());
        now = 12.01f;
        Assert.True(task.Update());
    }

    /// <summary>
    /// The clock stands still, so the time limit cannot end this wait. The first update sees no
    /// throwing state and must not take that for a finished throw: the state has to be seen before
    /// its absence counts.
    /// </summary>
    [Fact]
    public void A_grenade_wait_ends_when_the_throwing_states_are_entered_and_left()
    {
        var owner = new FakeWeaponOwner();
        var task = new WaitThrowGrenadeAnimationTask(owner, clock: () => 0f);
        Assert.False(task.Update());
        owner.Active.Add(AnimState.ThrowingGrenade);
        Assert.False(task.Update());
        Assert.False(task.Update());
        owner.Active.Clear();
        Assert.True(task.Update());
    }

    /// <summary>
    /// The first event arrives while another task holds the head, so it belongs to an earlier
    /// reload and must not complete this wait.
    /// </summary>
    [Fact]
    public void A_reload_wait_forgets_an_event_raised_before_it_reached_the_head_and_unsubscribes_when_done()
    {
        var owner = new FakeWeaponOwner();
        var queue = new AnimationTasksManager();
        var head = new WaitReloadCompletionTask();
        queue.AddAnimationTask(head);
        queue.AddAnimationTask(new WaitReloadFinishAnimationTask(owner));
        owner.RaiseReloadFinished();
        head.SetCompleted();
        queue.Update();
        // The blocking task is gone, and the one left is the reload wait, still waiting for an
        // event of its own.
        Assert.Equal(1, queue.Count);
        owner.RaiseReloadFinished();
        queue.Update();
        Assert.Equal(0, queue.Count);
        Assert.False(owner.HasSubscribers);
    }
}
