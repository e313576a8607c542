namespace Ostra.DI;

/// <summary>The registrations of one live scope: the shared template plus this scope's own context values.</summary>
internal sealed class Registry : IRegistry
{
    private readonly RegistryTemplate _template;
    private readonly EntryTable _context = new();
    private bool _registrationForbidden;

    public Registry(RegistryTemplate template)
    {
        _template = template;
    }

    public RegistrationEntry RegisterContextDynamic(Type type, object key, Func<IScope, object?> factory)
    {
        if (_registrationForbidden)
            throw new RegistrationAfterResolutionException();
        var entry = new RegistrationEntry(factory);
        _context.Set(type, key, entry);
        return entry;
    }

    public RegistrationEntry? GetEntry(Type type, object key)
    {
        // Any lookup, also one on behalf of a child, closes this scope for context values.
        _registrationForbidden = true;
        return _context.Get(type, key) ?? _template.Entries.Get(type, key);
    }

    public void DisposeScope(Scope scope)
    {
        foreach (var entry in _context.All())
            entry.Resolver?.ScopeDisposed(scope);
        foreach (var entry in _template.Entries.All())
            entry.Resolver?.ScopeDisposed(scope);
    }

    public IRegistry ProduceChildRegistry(object scopeKey)
        => new Registry(_template.ChildScopeFactory(scopeKey));
}
