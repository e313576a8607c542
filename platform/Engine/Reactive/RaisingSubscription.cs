using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using R3;

namespace Platform.Engine.Reactive;

/// <summary>
/// Subscriptions whose failures go back to the code that raised the value, as a plain subscription without an error
/// handler does in the library the game was written against. R3 catches whatever an observer throws and hands it to
/// its unhandled-exception handler; the handler installed here throws the failures of these subscriptions on, so they
/// leave every observer on the way and reach the caller of the publisher's <c>OnNext</c> (a collection's change, a
/// subject's publish). Other failures keep going to the handler given.
/// </summary>
public static class RaisingSubscription
{
    private static readonly ConditionalWeakTable<Exception, object> s_toSender = new();

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The routing must be in place before the first subscription, with or without an engine world.")]
    internal static void Install() => RegisterUnhandledExceptionHandler(ObservableSystem.GetUnhandledExceptionHandler());

    /// <summary>
    /// Values to <paramref name="onNext"/>, whose failures are raised to whoever delivered the value. An error of the
    /// source goes to the unhandled-exception handler, as R3's own subscriptions without an error handler do, or with
    /// <paramref name="errorsToSender"/> back to the source's sender too. A completion is ignored.
    /// </summary>
    public static IDisposable SubscribeRaising<T>(this Observable<T> source, Action<T> onNext, bool errorsToSender = false) =>
        source.Subscribe(new Raising<T, Action<T>>(onNext, static (v, a) => a(v), errorsToSender));

    /// <summary>As the form above, with a state handed to every call so that the handler need not capture it.</summary>
    public static IDisposable SubscribeRaising<T, TState>(this Observable<T> source, TState state, Action<T, TState> onNext, bool errorsToSender = false) =>
        source.Subscribe(new Raising<T, TState>(state, onNext, errorsToSender));

    /// <summary>R3's unhandled-exception handler: failures of raising subscriptions are thrown on, the rest go to <paramref name="handler"/>.</summary>
    public static void RegisterUnhandledExceptionHandler(Action<Exception> handler) =>
        ObservableSystem.RegisterUnhandledExceptionHandler(e =>
        {
            if (s_toSender.TryGetValue(e, out _)) ExceptionDispatchInfo.Capture(e).Throw();
            handler(e);
        });

    [DoesNotReturn]
    private static void Raise(Exception e)
    {
        s_toSender.AddOrUpdate(e, s_toSender);
        ExceptionDispatchInfo.Capture(e).Throw();
    }

    private sealed class Raising<T, TState>(TState state, Action<T, TState> onNext, bool errorsToSender) : Observer<T>
    {
        protected override void OnNextCore(T value)
        {
            try
            {
                onNext(value, state);
            }
            catch (Exception e)
            {
                s_toSender.AddOrUpdate(e, s_toSender);
                throw;
            }
        }

        // R3 passes a failure of OnNextCore here too, and a failure of ours that an operator upstream caught.
        protected override void OnErrorResumeCore(Exception error) => Fail(error);

        protected override void OnCompletedCore(Result result)
        {
            if (result.IsFailure) Fail(result.Exception);
        }

        private void Fail(Exception error)
        {
            if (errorsToSender || s_toSender.TryGetValue(error, out _)) Raise(error);
            ObservableSystem.GetUnhandledExceptionHandler()(error);
        }
    }
}
