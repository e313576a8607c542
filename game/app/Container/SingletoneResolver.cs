namespace Ostra.DI;

/// <summary>One object per scope, for <see cref="Reuse.Scope"/> and <see cref="Reuse.Hierarchy"/>.</summary>
internal sealed class SingletoneResolver : ResolverBase
{
    private readonly Dictionary<Scope, object?> _instances = new(ReferenceEqualityComparer.Instance);

    public SingletoneResolver(Func<IScope, object?> factory, bool ownedExternally)
        : base(factory, ownedExternally)
    {
    }

    protected override object? Resolve(Scope scope)
    {
        if (_instances.TryGetValue(scope, out var cached))
            return cached;
        // A null result is cached too and returned every time.
        var made = _factory(scope);
        _instances[scope] = made;
        return made;
    }

    public override void ScopeDisposed(Scope scope)
    {
        if (_ownedExternally || !_instances.TryGetValue(scope, out var instance))
            return;
        // A failed Dispose leaves the object cached: the exception propagates before the entry is dropped.
        if (instance is IDisposable disposable)
            DisposeOwned(disposable);
        _instances.Remove(scope);
    }
}
