/*
 * Wraps an interface so that a test can answer chosen members while the rest reach a real object.
 * Over creates the proxy and then fills its fields, because DispatchProxy builds the instance
 * without arguments; each call then goes through Invoke.
 */
using System.Reflection;

namespace Brask.Game.Tests.Ui.Meta.Equipment;

/// <summary>An interface that forwards to a real object, except the members a test answers itself (by name).</summary>
public class Decorator<T> : DispatchProxy where T : class
{
    private T _inner = null!;
    private Dictionary<string, Func<object?[], object?>> _overrides = null!;

    public static T Over(T inner, Dictionary<string, Func<object?[], object?>> overrides)
    {
        var proxy = Create<T, Decorator<T>>();
        var self = (Decorator<T>)(object)proxy;
        self._inner = inner;
        self._overrides = overrides;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        // A property is overridden by its plain name, since the getter's prefix is cut off;
        // setters keep theirs.
        var name = method!.Name.StartsWith("get_", StringComparison.Ordinal) ? method.Name[4..] : method.Name;
        if (_overrides.TryGetValue(name, out var answer)) return answer(args ?? Array.Empty<object?>());
        try
        {
            return method.Invoke(_inner, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the real object throws; unwrapping it lets a test expect the
            // actual exception type.
            throw e.InnerException;
        }
    }
}
