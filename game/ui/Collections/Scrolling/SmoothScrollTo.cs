/*
 * Drives a scroll view's normalized position towards a target with an iterator that Update
 * advances. MoveTo cancels the running move, then MoveToAsync takes a scroll lock, creates the
 * Move and runs its first step. Completion, failure and cancellation of such a move meet in
 * Finish, which releases the lock and ends the task. The axis flags read in Awake are what
 * EnableScroll restores and also decide which axes a move may change, so Awake has to run before a
 * move starts.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// Moves a scroll view's normalized position smoothly to a target, one move at a time, and holds the player's
/// scrolling off while a move runs or anyone holds a lock. Locks are counted; each holder releases the one it took.
/// </summary>
public class SmoothScrollTo : Behaviour
{
    public float defaultSpeed = 2.8f;

    private ScrollRect? _scrollRect;
    private bool _horizontalScrollEnabled;
    private bool _verticalScrollEnabled;
    /// <summary>
    /// Number of locks held. The axes go off when it leaves 0 and come back when it returns to 0.
    /// </summary>
    private int _scrollLocks;
    private CancellationTokenSource? _moveToCts;
    private Move? _move;

    public int ScrollLocks => _scrollLocks;

    protected override void Awake()
    {
        _scrollRect = SceneObject.GetComponent<ScrollRect>();
        if (_scrollRect is null) return;
        _horizontalScrollEnabled = _scrollRect.Horizontal;
        _verticalScrollEnabled = _scrollRect.Vertical;
    }

    private ScrollRect View => _scrollRect!;

    public Task MoveTo(Vector2 targetPos) => MoveTo(targetPos, defaultSpeed, 1e-6f, CancellationToken.None);

    public Task MoveTo(Vector2 targetPos, CancellationToken ct) => MoveTo(targetPos, defaultSpeed, 1e-6f, ct);

    public Task MoveTo(Vector2 targetPos, float speed) => MoveTo(targetPos, speed, 1e-6f, CancellationToken.None);

    public Task MoveTo(Vector2 targetPos, float speed, float sqrPosError, CancellationToken ct)
    {
        // Cancelling runs the old move's Finish within this call, so its lock is released and
        // _move is cleared before the new move starts.
        _moveToCts?.Cancel();
        _moveToCts?.Dispose();
        _moveToCts = new CancellationTokenSource();
        // Either a newer move or the caller's own token ends this one. The linked source is
        // disposed once the task is over.
        var linked = CancellationTokenSource.CreateLinkedTokenSource(_moveToCts.Token, ct);
        var task = MoveToAsync(targetPos, speed, sqrPosError, linked.Token);
        task.ContinueWith(_ => linked.Dispose(), TaskScheduler.Default);
        return task;
    }

    public void EnableScroll()
    {
        var before = _scrollLocks;
        _scrollLocks = Math.Max(0, _scrollLocks - 1);
        // Going from 2 locks to 1 changes nothing on the view; going from 1 to 0 restores the
        // axes. A release without a lock leaves the count at 0.
        if (before > 1) return;
        View.Horizontal = _horizontalScrollEnabled;
        View.Vertical = _verticalScrollEnabled;
    }

    public void DisableScroll()
    {
        if (_scrollLocks++ != 0) return;
        View.Horizontal = false;
        View.Vertical = false;
    }

    /// <summary>
    /// Not an async method on purpose: the lock is released and the task ended by the step or the cancellation
    /// itself, in the frame the move ends, whatever scheduler the caller's continuations run on.
    /// </summary>
    private Task MoveToAsync(Vector2 targetPos, float speed, float sqrPosError, CancellationToken ct)
    {
        var view = View;
        var current = view.NormalizedPosition;
        // An axis that was disabled in Awake keeps its current position, whatever the caller asked
        // for.
        var target = new Vector2(
            _horizontalScrollEnabled ? Math.Clamp(targetPos.X, 0f, 1f) : current.X,
            _verticalScrollEnabled ? Math.Clamp(targetPos.Y, 0f, 1f) : current.Y);
        if (Vector2.Distance(current, target) < 0.001f) return Task.CompletedTask;

        DisableScroll();
        // A speed of zero or less jumps to the target within this call, without looking at the
        // token; the finally block releases the lock even if setting the position throws.
        if (speed <= 0)
        {
            try
            {
                view.NormalizedPosition = target;
            }
            finally
            {
                EnableScroll();
            }

            return Task.CompletedTask;
        }

        var move = new Move(MoveToRoutine(target, speed, sqrPosError));
        _move = move;
        // A token that is already cancelled calls Finish right here, so _move has to be set before
        // this line; the Step below then finds the move finished and does nothing.
        move.Registration = ct.Register(() => Finish(move, new OperationCanceledException(ct)));
        Step(move);
        return move.Done.Task;
    }

    protected override void Update()
    {
        if (_move is { } move) Step(move);
    }

    /// <summary>One step a frame; each step covers the fraction t of the distance still to go.</summary>
    private IEnumerator<object?> MoveToRoutine(Vector2 targetPos, float speed, float sqrPosError)
    {
        var view = View;
        var t = 0f;
        if (Vector2.DistanceSquared(view.NormalizedPosition, targetPos) > sqrPosError)
        {
            yield return null;
            while (true)
            {
                // t adds up over the move, so steps cover a growing share of what is left and the
                // move takes about 1 / speed seconds at most. At speed 2.8 and 0.1 s a frame, t is
                // 0.28, 0.56, 0.84 and 1.12; a distance of 1 shrinks to 0.72, 0.317, 0.051 and 0.
                t += Time.DeltaTime * speed;
                var current = view.NormalizedPosition;
                view.NormalizedPosition = current + (targetPos - current) * Math.Clamp(t, 0f, 1f);
                if (t >= 1f || Vector2.DistanceSquared(view.NormalizedPosition, targetPos) <= sqrPosError) break;
                yield return null;
            }
        }
        // Sets the exact target, as the loop may stop a little short of it within the allowed
        // error.
        view.NormalizedPosition = targetPos;
    }

    private void Step(Move move)
    {
        if (move.Finished) return;
        try
        {
            if (!move.Routine.MoveNext()) Finish(move, null);
        }
        catch (Exception e)
        {
            // An exception from the routine goes to the task of the move and does not escape from
            // Update.
            Finish(move, e);
        }
    }

    private void Finish(Move move, Exception? outcome)
    {
        if (move.Finished) return;
        // Set first so that a second call, from a cancellation or a step, returns above and the
        // lock is released just once.
        move.Finished = true;
        if (_move == move) _move = null;
        move.Registration.Dispose();
        // Comes before the task is completed because continuations may run inside the TrySet
        // calls, and they should find this lock already released.
        EnableScroll();
        if (outcome is null) move.Done.TrySetResult();
        else if (outcome is OperationCanceledException cancelled) move.Done.TrySetCanceled(cancelled.CancellationToken);
        else move.Done.TrySetException(outcome);
    }

    protected override void OnDestroy()
    {
        // No further Update will advance the move, so cancelling is what ends its task for those
        // awaiting it.
        _moveToCts?.Cancel();
        _moveToCts?.Dispose();
        _moveToCts = null;
    }

    private sealed class Move
    {
        public readonly IEnumerator<object?> Routine;
        public readonly TaskCompletionSource Done = new();
        public CancellationTokenRegistration Registration;
        public bool Finished;

        public Move(IEnumerator<object?> routine) => Routine = routine;
    }
}
