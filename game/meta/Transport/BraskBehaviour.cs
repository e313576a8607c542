using Platform.Engine;
using Platform.Engine.Web;
using R3;

namespace Brask.NewTransport;

/// <summary>
/// The transport's frame clock: a hidden behaviour on one persistent scene object that turns an engine wait (the next
/// rendered frame, or a web request's sending) into a task. Its own callbacks are off; the waits it starts still end.
/// </summary>
public sealed class BraskBehaviour : Behaviour
{
    /// <summary>The scene object's fixed name: the namespace, a blank and the engine's type name for scene objects.</summary>
    public const string ObjectName = "Brask.NewTransport " + nameof(SceneObject);

    private static BraskBehaviour? _instance;

    /// <summary>
    /// The shared behaviour; made on first use, made again once its object was destroyed. An object of the fixed name
    /// placed by a scene is adopted: its behaviour, or none when it has none.
    /// </summary>
    public static BraskBehaviour? GetInstance()
    {
        if (IsLive(_instance)) return _instance!;
        if (SceneObject.Find(ObjectName) is { } placed)
        {
            _instance = placed.GetComponent<BraskBehaviour>();
            return _instance;
        }
        var holder = new SceneObject(ObjectName);
        var behaviour = holder.AddComponent<BraskBehaviour>();
        World.Current.Scenes.KeepAlive(holder);
        behaviour.Enabled = false;
        _instance = behaviour;
        return behaviour;
    }

    /// <summary>
    /// The messenger's wait after each command. The shared behaviour is fetched or made now, as the messenger is
    /// built; each wait then lasts one frame on it, and is skipped while no live instance exists.
    /// </summary>
    public static Func<Task> FrameWaitOnShared()
    {
        GetInstance();
        return () => IsLive(_instance) ? _instance!.WrapInTask(null) : Task.CompletedTask;
    }

    // An instance of a world that is no longer the current one (a test's, say) is as gone as a destroyed one.
    private static bool IsLive(BraskBehaviour? instance) =>
        instance is { IsDestroyed: false } && !instance.SceneObject.IsDestroyed && instance.SceneObject.World == World.Current;

    /// <summary>
    /// A task that completes once the engine has finished the wait: with none, on the next rendered frame; with a web
    /// request's sending, in the frame in which the request is done. A wait whose object is destroyed first never ends.
    /// </summary>
    public Task WrapInTask(WebRequestAsyncOperation? wait)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var frames = World.UpdateFrames;
        if (wait is null)
        {
            Observable.NextFrame(frames).Subscribe(_ =>
            {
                if (!IsDestroyed) done.TrySetResult();
            });
            return done.Task;
        }
        // The request's end is seen on a frame, as the engine reports it between frames.
        IDisposable? polling = null;
        polling = Observable.EveryUpdate(frames).Subscribe(_ =>
        {
            if (IsDestroyed)
            {
                polling?.Dispose();
                return;
            }
            if (!wait.isDone) return;
            polling?.Dispose();
            done.TrySetResult();
        });
        return done.Task;
    }
}
