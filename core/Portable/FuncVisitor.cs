namespace Brask.Core.Portable;

/// <summary>
/// Maps the run-time type of a value to a function. A type without its own registration uses the most derived
/// registered base (or interface), found once and cached.
/// </summary>
public sealed class FuncVisitor<TBase, TResult> : IFuncVisitor<TBase, TResult>
{
    // Ordered so that the base search sees registrations in the order they were first made.
    private readonly System.Collections.Generic.OrderedDictionary<Type, Func<TBase, TResult>> _map = new();
    private readonly Dictionary<Type, Func<TBase, TResult>> _fallbackMap = new();

    /// <summary>Values of <typeparamref name="T"/> all give <paramref name="instance"/>.</summary>
    public void Register<T>(TResult instance) where T : TBase => _map[typeof(T)] = _ => instance;

    public void Register<T>(Func<T, TResult> handler) where T : TBase => _map[typeof(T)] = value => handler((T)value!);

    public TResult Visit<T>(T value) where T : TBase
    {
        var type = value!.GetType();
        if (!_map.TryGetValue(type, out var function) && !_fallbackMap.TryGetValue(type, out function))
        {
            function = FindBase(type);
            _fallbackMap[type] = function;
        }
        return function(value);
    }

    private Func<TBase, TResult> FindBase(Type type)
    {
        Type? pick = null;
        Func<TBase, TResult>? picked = null;
        foreach (var (registered, function) in _map)
        {
            if (!registered.IsAssignableFrom(type)) continue;
            // A more derived candidate replaces the pick; a base of the pick never does.
            if (pick is null || !registered.IsAssignableFrom(pick))
            {
                pick = registered;
                picked = function;
            }
        }
        return picked ?? throw new Exception("Cannot find registration for given type: " + type.Name);
    }
}
