namespace Ostra.DI;

/// <summary>Scope templates to configure, then root scopes to open over them.</summary>
public sealed class Container : IContainer
{
    private ScopeRegistry? _scopeRegistry;
    private bool _registrationsForbidden;

    private ScopeRegistry Registry => _scopeRegistry ??= new ScopeRegistry();

    public IScopeConfiguration Scope(object scopeKey)
    {
        if (_registrationsForbidden)
            throw new RegistrationAfterResolutionException();
        return Registry.GetOrCreate(scopeKey);
    }

    public IConfigurableScope OpenScope(object scopeKey)
    {
        _registrationsForbidden = true;
        foreach (var template in Registry.Templates)
            template.ForbidRegistrations();
        // The key chooses the template only: an opened root scope is always named "root".
        var registry = new Registry(Registry.GetOrCreate(scopeKey));
        return new Scope("root", null, registry);
    }
}
