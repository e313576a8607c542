namespace Ostra.DI;

/// <summary>A new object per resolution, for <see cref="Reuse.None"/>; owned disposables are kept in creation order.</summary>
internal sealed class TransientResolver : ResolverBase
{
    private readonly Dictionary<Scope, List<IDisposable>> _disposables = new(ReferenceEqualityComparer.Instance);

    public TransientResolver(Func<IScope, object?> factory, bool ownedExternally)
        : base(factory, ownedExternally)
    {
    }

    protected override object? Resolve(Scope scope)
    {
        var made = _factory(scope);
        if (!_ownedExternally && made is IDisposable disposable)
        {
            if (!_disposables.TryGetValue(scope, out var list))
                _disposables[scope] = list = new List<IDisposable>();
            // The same object returned twice is disposed twice: once per resolution.
            list.Add(disposable);
        }
        return made;
    }

    public override void ScopeDisposed(Scope scope)
    {
        if (_ownedExternally || !_disposables.TryGetValue(scope, out var list))
            return;
        // The first failure stops the loop and keeps the list; it is emptied only when all succeeded.
        foreach (var disposable in list)
            DisposeOwned(disposable);
        list.Clear();
    }
}
