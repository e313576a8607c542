namespace Ostra.DI;

/// <summary>The registrations seen by one live scope.</summary>
internal interface IRegistry
{
    RegistrationEntry RegisterContextDynamic(Type type, object key, Func<IScope, object?> factory);

    RegistrationEntry? GetEntry(Type type, object key);

    /// <summary>Disposes what the entries made for the scope; returns the failures, in the order met.</summary>
    List<Exception> DisposeScope(Scope scope);

    IRegistry ProduceChildRegistry(object scopeKey);
}

internal interface IResolver
{
    object? ResolveForScope(Scope scope);

    /// <summary>Disposes what was made for the scope; returns the failures.</summary>
    void ScopeDisposed(Scope scope, List<Exception> failures);
}
