using Platform.Engine;

namespace Brask.Testing;

/// <summary>
/// Calls into a world between frames as its main thread would: with the world's context current for that call only,
/// so what the call awaits resumes in the frame loop instead of racing it on the test runner's threads, while the
/// runner's own awaits keep its context.
/// </summary>
public static class MainThreadCalls
{
    public static T Call<T>(World world, Func<T> call)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.Tasks.Context);
        try
        {
            return call();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static void Call(World world, Action call) => Call(world, () =>
    {
        call();
        return 0;
    });
}
