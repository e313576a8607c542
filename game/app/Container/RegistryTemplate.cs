/*
 * Collects the registrations of one scope key until ForbidRegistrations is called, after which
 * adding another throws. Both RegisterDynamic overloads end in the entry table, where an entry is
 * filed under its type and key.
 */
namespace Ostra.DI;

/// <summary>The registrations of one scope key, shared by every scope opened from that key.</summary>
public sealed class RegistryTemplate : IScopeConfiguration
{
    private readonly Func<object, RegistryTemplate> _childScopeFactory;
    private readonly EntryTable _registry = new();
    private bool _registrationsForbidden;

    internal RegistryTemplate(Func<object, RegistryTemplate> childScopeFactory)
    {
        _childScopeFactory = childScopeFactory;
    }

    internal EntryTable Entries => _registry;

    internal Func<object, RegistryTemplate> ChildScopeFactory => _childScopeFactory;

    internal void ForbidRegistrations() => _registrationsForbidden = true;

    /// <summary>
    /// A registration without a key is filed under the shared ObjectHolder.nullObject, the same
    /// object that exception traces compare against to leave the key out.
    /// </summary>
    public IRegistrationFluid RegisterDynamic(Type type, Func<IScope, object?> factory)
        => RegisterDynamic(type, ObjectHolder.nullObject, factory);

    public IRegistrationFluid RegisterDynamic(Type type, object key, Func<IScope, object?> factory)
    {
        if (_registrationsForbidden)
            throw new RegistrationAfterResolutionException();
        var entry = new RegistrationEntry(factory);
        _registry.Set(type, key, entry);
        return entry;
    }
}
