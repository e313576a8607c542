namespace Ostra.DI;

public interface IContainer
{
    /// <summary>The registrations of a scope key; fails once a scope has been opened.</summary>
    IScopeConfiguration Scope(object scopeKey);

    /// <summary>Closes configuration for good and opens a new root scope over the key's registrations.</summary>
    IConfigurableScope OpenScope(object scopeKey);
}
