using R3;

namespace Platform.Engine.Reactive;

/// <summary>An event stream made on first subscription and completed once its owner is disposed.</summary>
internal static class EventSlot
{
    public static Observable<TEvent> Stream<TEvent>(ref Subject<TEvent>? subject, bool disposed)
    {
        if (disposed) return Observable.Empty<TEvent>();
        return subject ??= new Subject<TEvent>();
    }

    public static void Complete<TEvent>(ref Subject<TEvent>? subject)
    {
        var s = subject;
        subject = null;
        if (s is null) return;
        s.OnCompleted();
        s.Dispose();
    }
}
