namespace Ostra.DI;

/// <summary>A live scope: makes objects from its registrations, caches them by reuse, owns and disposes them.</summary>
public sealed class Scope : IConfigurableScope
{
    private readonly object _scopeKey;
    private readonly Scope? _parentScope;
    private readonly IRegistry _registry;
    private readonly List<Scope> _children = new();

    internal Scope(object scopeKey, Scope? parentScope, IRegistry registry)
    {
        _scopeKey = scopeKey;
        _parentScope = parentScope;
        _registry = registry;
    }

    /// <summary>Raised at the end of disposal, with this scope.</summary>
    public event Action<Scope> scopeDisposed = delegate { };

    public IContextFluid SetContextDynamic(Type type, object key, object? value)
        => _registry.RegisterContextDynamic(type, key, _ => value);

    public object? ResolveDynamic(Type type, object key)
    {
        if (!TryResolveDynamic(type, key, out var result))
            throw new ResolutionException(new Exception("Registration not found"), this, type, key);
        return result;
    }

    public bool TryResolveDynamic(Type type, object key, out object? result)
    {
        try
        {
            return TryResolveInternal(type, key, out result);
        }
        catch (Exception e)
        {
            throw Wrap(e, type, key);
        }
    }

    public IConfigurableScope OpenScope(object scopeKey)
    {
        try
        {
            var child = new Scope(scopeKey, this, _registry.ProduceChildRegistry(scopeKey));
            _children.Add(child);
            child.scopeDisposed += ChildDisposed;
            return child;
        }
        catch (Exception)
        {
            throw new ScopeNotRegisteredException();
        }
    }

    /// <summary>
    /// Disposes the children in the order opened, then what this scope owns. The first failing Dispose
    /// propagates and leaves the rest as they are. The scope is not marked: a later resolve builds anew and a
    /// second Dispose finds only what was built since (or what a failure left).
    /// </summary>
    public void Dispose()
    {
        foreach (var child in _children.ToArray())
            child.Dispose();
        _registry.DisposeScope(this);
        scopeDisposed(this);
    }

    public override string ToString() => _scopeKey.ToString() ?? string.Empty;

    private void ChildDisposed(Scope child)
    {
        child.scopeDisposed -= ChildDisposed;
        _children.Remove(child);
    }

    private RegistrationEntry? GetEntry(Type type, object key) => _registry.GetEntry(type, key);

    private bool TryResolveInternal(Type type, object key, out object? result)
    {
        // An entry of this scope always serves this scope, whatever its reuse.
        var entry = GetEntry(type, key);
        if (entry != null)
        {
            result = entry.InstanceForScope(this);
            return true;
        }
        if (_parentScope != null)
            return _parentScope.ResolveForChild(type, key, out result);
        result = null;
        return false;
    }

    private bool ResolveForChild(Type type, object key, out object? result)
    {
        RegistrationEntry? entry;
        try
        {
            entry = GetEntry(type, key);
            if (entry is { reuse: Reuse.Hierarchy })
            {
                // Made for, cached in and owned by this scope; descendants only borrow it.
                result = entry.InstanceForScope(this);
                return true;
            }
        }
        catch (Exception e)
        {
            throw e switch
            {
                BaseParentException => e,
                CircularDependancyException c => new ParentCircularException(c, this),
                ResolutionException r => new ParentResolutionException(r, this),
                _ => new ParentException(e, this),
            };
        }
        if (_parentScope != null)
            return _parentScope.ResolveForChild(type, key, out result);
        result = null;
        return false;
    }

    private Exception Wrap(Exception e, Type type, object key) => e switch
    {
        ResolutionException r => new ResolutionException(r, this, type, key),
        CircularDependancyException c => new CircularDependancyException(c, this, type, key),
        InternalCircularDependancyException i => new CircularDependancyException(i, this, type, key),
        ParentException p => new ResolutionException(p.exception, p.scope, type, key),
        ParentResolutionException p => new ResolutionException(p.exception, p.scope, type, key),
        ParentCircularException p => new CircularDependancyException(p.exception, p.scope, type, key),
        _ => new ResolutionException(e, this, type, key),
    };
}
