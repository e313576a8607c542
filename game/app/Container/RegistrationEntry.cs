namespace Ostra.DI;

/// <summary>One registration: a factory with its reuse and ownership, and the resolver made at first use.</summary>
public sealed class RegistrationEntry : IRegistrationFluid, IContextFluid
{
    private readonly Func<IScope, object?> _factory;
    private IResolver? _resolver;

    internal RegistrationEntry(Func<IScope, object?> factory)
    {
        _factory = factory;
    }

    public Reuse reuse { get; private set; } = Reuse.None;

    public bool isOwnedExternally { get; private set; }

    internal IResolver? Resolver => _resolver;

    public IRegistrationFluid ReuseNone() => Set(Reuse.None, isOwnedExternally);
    public IRegistrationFluid ReuseScope() => Set(Reuse.Scope, isOwnedExternally);
    public IRegistrationFluid ReuseHierarchy() => Set(Reuse.Hierarchy, isOwnedExternally);
    public IRegistrationFluid ExternallyOwned() => Set(reuse, true);
    public IRegistrationFluid ScopeOwned() => Set(reuse, false);

    IContextFluid IContextFluid.ReuseHierarchy() => Set(Reuse.Hierarchy, isOwnedExternally);
    IContextFluid IContextFluid.ReuseScope() => Set(Reuse.Scope, isOwnedExternally);
    IContextFluid IContextFluid.ExternallyOwned() => Set(reuse, true);
    IContextFluid IContextFluid.ScopeOwned() => Set(reuse, false);

    private RegistrationEntry Set(Reuse newReuse, bool ownedExternally)
    {
        // The resolver froze the settings at the first resolution; changing them now would
        // leave objects already made under the old rule.
        if (_resolver != null)
            throw new RegistrationAfterResolutionException();
        reuse = newReuse;
        isOwnedExternally = ownedExternally;
        return this;
    }

    internal object? InstanceForScope(Scope scope)
    {
        _resolver ??= reuse == Reuse.None
            ? new TransientResolver(_factory, isOwnedExternally)
            : new SingletoneResolver(_factory, isOwnedExternally);
        return _resolver.ResolveForScope(scope);
    }
}
