namespace Ostra.DI;

/// <summary>The templates of a container by scope key.</summary>
internal sealed class ScopeRegistry
{
    private readonly Dictionary<object, RegistryTemplate> _scopes = new();
    private readonly Func<object, RegistryTemplate> _scopeFactory;

    public ScopeRegistry()
    {
        _scopeFactory = GetScopeForRuntime;
    }

    public IEnumerable<RegistryTemplate> Templates => _scopes.Values;

    public RegistryTemplate GetOrCreate(object scopeKey)
    {
        if (!_scopes.TryGetValue(scopeKey, out var template))
            _scopes.Add(scopeKey, template = new RegistryTemplate(_scopeFactory));
        return template;
    }

    /// <summary>The template of a child scope's key; a key never configured is an error.</summary>
    public RegistryTemplate GetScopeForRuntime(object scopeKey)
        => _scopes.TryGetValue(scopeKey, out var template)
            ? template
            : throw new KeyNotFoundException($"No scope is configured under the key \"{scopeKey}\".");
}
