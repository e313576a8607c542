namespace Ostra.DI;

/// <summary>The registrations seen by one live scope.</summary>
internal interface IRegistry
{
    RegistrationEntry RegisterContextDynamic(Type type, object key, Func<IScope, object?> factory);

    RegistrationEntry? GetEntry(Type type, object key);

    /// <summary>Disposes what the entries made for the scope; the first failure propagates.</summary>
    void DisposeScope(Scope scope);

    IRegistry ProduceChildRegistry(object scopeKey);
}

internal interface IResolver
{
    object? ResolveForScope(Scope scope);

    /// <summary>Disposes what was made for the scope.</summary>
    void ScopeDisposed(Scope scope);
}
