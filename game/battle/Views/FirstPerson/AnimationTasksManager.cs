/*
 * Runs hands tasks strictly in order, with the head as the one that is being updated. Update pops
 * finished heads and, when nothing is left, calls the movement action, so a pending sequence holds
 * back the idle or move pose. The clearing methods cut a part out of the queue and interrupt what
 * they drop, while StopAllTasks and Shutdown empty it without interrupt callbacks. Callbacks may
 * add tasks while a removal is under way, which is why removals work on copies.
 */
namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>
/// The first-person view's one queue of hands sequences; while it is empty the movement action poses the hands.
/// </summary>
public sealed class AnimationTasksManager
{
    private readonly List<IAnimationTask> _animationTasksQueue = new(16);
    private Action? _movementAction;

    public int Count => _animationTasksQueue.Count;

    public void Update()
    {
        // One call can finish several tasks, including those an end callback has just added, so a
        // run of instant tasks does not cost a frame each.
        while (_animationTasksQueue.Count > 0)
        {
            var head = _animationTasksQueue[0];
            if (!head.Update()) break;
            // Removed before Finish, so an end callback sees the queue without its own task.
            _animationTasksQueue.RemoveAt(0);
            head.Finish();
        }
        if (_animationTasksQueue.Count == 0) _movementAction?.Invoke();
    }

    public void AddAnimationTask(IAnimationTask task) => _animationTasksQueue.Add(task);

    public void AddInstantTask(Action action)
    {
        // With tasks waiting, the action must queue behind them to keep the order; otherwise it
        // runs before this method returns.
        if (_animationTasksQueue.Count == 0) action();
        else _animationTasksQueue.Add(new InstantAnimationTask(action));
    }

    public void ReplaceMovementAction(Action? action) => _movementAction = action;

    public void InterruptAllTasks()
    {
        // Interrupt callbacks may change the queue, which would break a direct enumeration.
        var present = _animationTasksQueue.ToArray();
        foreach (var task in present) task.Interrupt();
        // Tasks appended by an interrupt callback stay.
        foreach (var task in present) _animationTasksQueue.Remove(task);
    }

    public void StopAllTasks()
    {
        foreach (var task in _animationTasksQueue.ToArray()) task.Stop();
        _animationTasksQueue.Clear();
    }

    public void ClearAllTasksExceptOngoing()
    {
        // Index 0 is the ongoing task; with fewer than two tasks there is nothing behind it.
        if (_animationTasksQueue.Count < 2) return;
        InterruptRange(1, _animationTasksQueue.Count - 1);
    }

    public void ClearAllTasksAfter<T>(bool including) where T : IAnimationTask
    {
        if (_animationTasksQueue.Count == 0) return;
        var index = GetTaskQueueIndex<T>();
        // Counts from the first T, and without a T the whole queue goes, head included. For A, T,
        // B, T, including removes indexes 1 to 3 and excluding removes 2 to 3.
        var from = index < 0 ? 0 : including ? index : index + 1;
        InterruptRange(from, _animationTasksQueue.Count - 1);
    }

    public void ClearAllTasksBefore<T>(bool including) where T : IAnimationTask
    {
        if (_animationTasksQueue.Count == 0) return;
        // Counts from the last T, so in A, T, B, T including removes all four and excluding
        // removes the first three. Without a T the whole queue goes.
        var index = _animationTasksQueue.FindLastIndex(t => t is T);
        var to = index < 0 ? _animationTasksQueue.Count - 1 : including ? index : index - 1;
        InterruptRange(0, to);
    }

    private void InterruptRange(int from, int to)
    {
        // An excluded match at the edge gives an empty range: a T at index 0 makes to equal -1.
        if (from > to || from >= _animationTasksQueue.Count) return;
        var range = _animationTasksQueue.GetRange(from, to - from + 1);
        foreach (var task in range) task.Interrupt();
        // Removed by reference, not by index, because the callbacks may have shifted positions.
        foreach (var task in range) _animationTasksQueue.Remove(task);
    }

    public int GetTaskQueueIndex<T>() where T : IAnimationTask => _animationTasksQueue.FindIndex(t => t is T);

    public T? GetFirstTaskOccurence<T>() where T : class, IAnimationTask => _animationTasksQueue.OfType<T>().FirstOrDefault();

    public int GetTaskCount<T>() where T : IAnimationTask => _animationTasksQueue.Count(t => t is T);

    public IAnimationTask? Peek() => _animationTasksQueue.Count > 0 ? _animationTasksQueue[0] : null;

    /// <summary>Empties the queue without running any task callback.</summary>
    public void Shutdown() => _animationTasksQueue.Clear();
}
