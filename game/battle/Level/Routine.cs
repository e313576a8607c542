using System.Collections;

namespace Brask.Game.Battle.Level;

/// <summary>
/// Runs frame-stepped routines: each <see cref="Step"/> advances the innermost routine once; a routine that yields
/// another routine waits until that one has finished. An error ends the whole routine and is kept in <see cref="Error"/>.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    public Routine(IEnumerator routine) => _stack.Push(routine);

    public bool Done => _stack.Count == 0;

    public Exception? Error { get; private set; }

    /// <summary>Advances by one frame; false once the routine has finished.</summary>
    public bool Step()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Error = e;
                _stack.Clear();
                return false;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            return true;
        }
        return false;
    }

    /// <summary>Runs to the end at once (tools and benchmarks); rethrows the routine's error.</summary>
    public static void RunToEnd(IEnumerator routine)
    {
        var r = new Routine(routine);
        while (r.Step())
        {
        }
        if (r.Error is { } e) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }
}
