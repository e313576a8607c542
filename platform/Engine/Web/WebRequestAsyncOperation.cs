using System.Runtime.CompilerServices;

namespace Platform.Engine.Web;

/// <summary>The sending of a web request: done once the request has ended, however it ended. Awaiting it never throws.</summary>
public sealed class WebRequestAsyncOperation
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    public bool isDone => _done.Task.IsCompleted;

    /// <summary>Completes when the request has ended; continuations resume on the context that awaits.</summary>
    public Task task => _done.Task;

    public TaskAwaiter GetAwaiter() => _done.Task.GetAwaiter();

    internal void Complete() => _done.TrySetResult();
}
