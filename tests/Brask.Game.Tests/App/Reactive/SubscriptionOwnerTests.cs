/*
 * Pins the ownership rules of WithCompositeDisposable and DisposableHolder: what gets disposed, in
 * which order and how often. Most of the disposables used here append a name to a log when
 * disposed, so the log shows both order and repeats. The cancellation test instead checks that a
 * disposed registration no longer fires.
 */
using Brask.Ivra;
using Ostra.Foundation;
using R3;

namespace Brask.Game.Tests.App.Reactive;

public class SubscriptionOwnerTests
{
    private sealed class Owner : WithCompositeDisposable
    {
    }

    [Fact]
    public void DisposesInOrderAddedOnceAndAtOnceAfterDisposal()
    {
        var log = new List<string>();
        var owner = new Owner();
        Disposable.Create(() => log.Add("A")).AddTo(owner);
        owner.Add(Disposable.Create(() => log.Add("B")));
        Disposable.Create(() => log.Add("C")).AddTo(owner);
        Assert.False(owner.IsDisposed);

        owner.Dispose();
        // A second disposal must add nothing; a repeat would leave six log entries instead of
        // three.
        owner.Dispose();
        Assert.True(owner.IsDisposed);
        Assert.Equal(new[] { "A", "B", "C" }, log);

        var late = Disposable.Create(() => log.Add("late"));
        // Adding to a disposed owner disposes the item on the spot and still returns it, so call
        // chains keep working.
        Assert.Same(late, late.AddTo(owner));
        Assert.Equal("late", log[^1]);
    }

    [Fact]
    public void ValueTypeRegistrationIsOwnedAndReturned()
    {
        using var source = new CancellationTokenSource();
        var called = false;
        var owner = new Owner();
        // CancellationTokenRegistration is a struct, and AddTo hands it back with its own type.
        // Disposing the owner unregisters the callback, so the later Cancel leaves called at
        // false.
        var registration = source.Token.Register(() => called = true).AddTo(owner);
        owner.Dispose();
        source.Cancel();
        Assert.False(called);
        Assert.Equal(source.Token, registration.Token);
    }

    [Fact]
    public void HolderDisposesItsDisposablesButNotItsValue()
    {
        var log = new List<string>();
        var value = Disposable.Create(() => log.Add("value"));
        var holder = new DisposableHolder<IDisposable>(value)
            .DisposedWith(Disposable.Create(() => log.Add("one")))
            .DisposedWith(Disposable.Create(() => log.Add("two")));
        holder.Dispose();
        Assert.Equal(new[] { "one", "two" }, log);
        // The holder only carries its value: "value" is missing from the log, and whoever made it
        // still has to dispose it.
        Assert.Same(value, holder.value);
    }
}
