namespace Brask.Simulation;

/// <summary>What a registration resolves through: the scope it is being built in.</summary>
public interface ISimulationScope
{
    T Resolve<T>();
}

/// <summary>The registrations of one named scope; every entry is built once per opened scope, on its first resolution.</summary>
public interface ISimulationScopeConfiguration
{
    void Register<T>(Func<ISimulationScope, T> build);
}

/// <summary>
/// The simulation's own dependency container: named scopes whose entries live once per opened scope and are
/// disposed with it, last built first. It stands beside the game's container because portable code cannot
/// reach that one; registration closes when a scope of that name is opened.
/// </summary>
public sealed class SimulationContainer
{
    private readonly Dictionary<string, Configuration> _configurations = new(StringComparer.Ordinal);

    public ISimulationScopeConfiguration Scope(string name)
    {
        if (!_configurations.TryGetValue(name, out var configuration)) _configurations.Add(name, configuration = new Configuration(name));
        return configuration;
    }

    public SimulationScope OpenScope(string name)
    {
        if (!_configurations.TryGetValue(name, out var configuration)) throw new InvalidOperationException($"No scope named \"{name}\" is configured");
        configuration.closed = true;
        return new SimulationScope(configuration);
    }

    internal sealed class Configuration : ISimulationScopeConfiguration
    {
        public readonly Dictionary<Type, Func<ISimulationScope, object?>> entries = new();
        public readonly string name;
        public bool closed;

        public Configuration(string name) => this.name = name;

        public void Register<T>(Func<ISimulationScope, T> build)
        {
            if (closed) throw new InvalidOperationException($"The scope \"{name}\" is open: its registrations are closed");
            if (!entries.TryAdd(typeof(T), s => build(s))) throw new InvalidOperationException($"{typeof(T).Name} is registered twice in the scope \"{name}\"");
        }
    }
}

/// <summary>One opened scope: each entry built at most once; disposing it disposes what it built, in reverse order.</summary>
public sealed class SimulationScope : ISimulationScope, IDisposable
{
    private readonly SimulationContainer.Configuration _configuration;
    private readonly Dictionary<Type, object?> _built = new();
    private readonly List<IDisposable> _owned = new();
    private readonly HashSet<Type> _building = new();
    private bool _disposed;

    internal SimulationScope(SimulationContainer.Configuration configuration) => _configuration = configuration;

    public string name => _configuration.name;

    public T Resolve<T>()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_built.TryGetValue(typeof(T), out var made)) return (T)made!;
        if (!_configuration.entries.TryGetValue(typeof(T), out var build))
            throw new InvalidOperationException($"{typeof(T).Name} is not registered in the scope \"{name}\"");
        if (!_building.Add(typeof(T))) throw new InvalidOperationException($"{typeof(T).Name} depends on itself in the scope \"{name}\"");
        try
        {
            made = build(this);
        }
        finally
        {
            _building.Remove(typeof(T));
        }
        _built.Add(typeof(T), made);
        if (made is IDisposable disposable && !_owned.Contains(disposable)) _owned.Add(disposable);
        return (T)made!;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
        _built.Clear();
    }
}
