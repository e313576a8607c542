namespace Ostra.DI;

/// <summary>One object per scope, for <see cref="Reuse.Scope"/> and <see cref="Reuse.Hierarchy"/>.</summary>
internal sealed class SingletoneResolver : IResolver
{
    private readonly Func<IScope, object?> _factory;
    private readonly bool _ownedExternally;
    private readonly Dictionary<Scope, object?> _instances = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Scope> _resolutionGuard = new(ReferenceEqualityComparer.Instance);

    public SingletoneResolver(Func<IScope, object?> factory, bool ownedExternally)
    {
        _factory = factory;
        _ownedExternally = ownedExternally;
    }

    public object? ResolveForScope(Scope scope)
    {
        if (!_resolutionGuard.Add(scope))
            throw new InternalCircularDependancyException();
        try
        {
            if (_instances.TryGetValue(scope, out var cached))
                return cached;
            // A null result is cached too and returned every time.
            var made = _factory(scope);
            _instances[scope] = made;
            return made;
        }
        finally
        {
            _resolutionGuard.Remove(scope);
        }
    }

    public void ScopeDisposed(Scope scope, List<Exception> failures)
    {
        if (_ownedExternally || !_instances.Remove(scope, out var instance))
            return;
        if (instance is not IDisposable disposable)
            return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            failures.Add(new ObjectDisposeException(instance, e));
        }
    }
}
