using System.Reflection;
using Xunit.Abstractions;

namespace Brask.Game.Tests.Window;

/// <summary>
/// A window test that plays minutes of frames. Such tests take a free game slot before the others, so that the run
/// does not end on one of them started late while the other slots stand idle. On a test method or its class.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute
{
    public static bool On(ITestMethod method) =>
        method.Method.GetCustomAttributes(typeof(RunsLongAttribute)).Any()
        || method.TestClass.Class.GetCustomAttributes(typeof(RunsLongAttribute)).Any();
}

/// <summary>
/// How many games run at once: a counting gate whose waiters marked first are let in before the others, each group in
/// the order it came.
/// </summary>
public sealed class WindowSlots(int count)
{
    private readonly object _gate = new();
    private readonly LinkedList<TaskCompletionSource> _first = new(), _others = new();
    private int _free = count;

    public Task WaitAsync(bool first, CancellationToken token)
    {
        TaskCompletionSource waiter;
        LinkedListNode<TaskCompletionSource> node;
        lock (_gate)
        {
            if (_free > 0)
            {
                _free--;
                return Task.CompletedTask;
            }
            waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            node = (first ? _first : _others).AddLast(waiter);
        }
        if (token.CanBeCanceled)
            token.Register(() =>
            {
                lock (_gate)
                {
                    // A waiter already let in holds a slot its test releases; only a waiting one leaves the line.
                    if (node.List is null) return;
                    node.List.Remove(node);
                }
                waiter.TrySetCanceled(token);
            });
        return waiter.Task;
    }

    public void Release()
    {
        TaskCompletionSource next;
        lock (_gate)
        {
            var line = _first.Count > 0 ? _first : _others.Count > 0 ? _others : null;
            if (line is null)
            {
                _free++;
                return;
            }
            next = line.First!.Value;
            line.RemoveFirst();
        }
        next.TrySetResult();
    }
}
