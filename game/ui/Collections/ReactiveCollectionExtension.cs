using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>Builds the derived collections: a transformed mirror, or a follower of snapshots.</summary>
public static class ReactiveCollectionExtension
{
    public static IDisposableReadOnlyReactiveCollection<TDst> Transform<TSrc, TDst>(
        this IReadOnlyReactiveCollection<TSrc> src, Func<TSrc, TDst> transform, Action<TDst>? disposer = null) =>
        new ReactiveCollectionTransform<TSrc, TDst>(src, transform, disposer ?? (_ => { }));

    public static IDisposableReadOnlyReactiveCollection<T> Follow<T, TEnumerable>(
        this Observable<TEnumerable> source, Func<T, T, bool>? comparer = null) where TEnumerable : IEnumerable<T> =>
        new ReactiveCollectionFollower<T, TEnumerable>(source, comparer ?? DefaultComparer);

    /// <summary>The general equality of two values taken as objects: same object, else the type's own equality.</summary>
    public static bool DefaultComparer<T>(T lhs, T rhs)
    {
        object? l = lhs, r = rhs;
        if (ReferenceEquals(l, r)) return true;
        if (l is null || r is null) return false;
        return l.Equals(r);
    }
}
