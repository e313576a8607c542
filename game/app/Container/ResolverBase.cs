namespace Ostra.DI;

/// <summary>
/// What both resolvers share: the factory, the ownership, and the in-progress mark per scope that turns a
/// re-entry of the same registration into a cycle error before the factory runs a second time.
/// </summary>
internal abstract class ResolverBase : IResolver
{
    protected readonly Func<IScope, object?> _factory;
    protected readonly bool _ownedExternally;
    private readonly HashSet<Scope> _resolutionGuardDictionary = new(ReferenceEqualityComparer.Instance);

    protected ResolverBase(Func<IScope, object?> factory, bool ownedExternally)
    {
        _factory = factory;
        _ownedExternally = ownedExternally;
    }

    public object? ResolveForScope(Scope scope)
    {
        if (!_resolutionGuardDictionary.Add(scope))
            throw new InternalCircularDependancyException();
        try
        {
            return Resolve(scope);
        }
        finally
        {
            // Cleared also when the factory threw, so a later resolution calls it again.
            _resolutionGuardDictionary.Remove(scope);
        }
    }

    public abstract void ScopeDisposed(Scope scope);

    /// <summary>Makes or finds the object for the scope; runs under the in-progress mark.</summary>
    protected abstract object? Resolve(Scope scope);

    /// <summary>Disposes one owned object; a failure is thrown as <see cref="ObjectDisposeException"/>.</summary>
    protected static void DisposeOwned(IDisposable disposable)
    {
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            throw new ObjectDisposeException(disposable, e);
        }
    }
}
