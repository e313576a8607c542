/*
 * Turns typed calls into lookups by a Type and key pair, holding no state of its own. Overloads
 * without a key pass ObjectHolder.nullObject, so keyed and unkeyed entries share one path.
 * Register before the container opens a scope, and set context values before the scope's first
 * lookup.
 */
namespace Ostra.DI;

/// <summary>The typed face of the container; each operation maps onto one dynamic operation.</summary>
public static class ContainerExtenstions
{
    /// <summary>
    /// The entry is filed under T, not under the type the factory returns: Register&lt;IFoo&gt;(s
    /// =&gt; new Foo()) is not found as Foo.
    /// </summary>
    public static IRegistrationFluid Register<T>(this IScopeConfiguration configuration, Func<IScope, T> factory)
        => configuration.RegisterDynamic(typeof(T), ObjectHolder.nullObject, scope => factory(scope));

    public static IRegistrationFluid Register<T>(this IScopeConfiguration configuration, object key, Func<IScope, T> factory)
        => configuration.RegisterDynamic(typeof(T), key, scope => factory(scope));

    public static T Resolve<T>(this IScope scope)
        => (T)scope.ResolveDynamic(typeof(T), ObjectHolder.nullObject)!;

    public static T Resolve<T>(this IScope scope, object key)
        => (T)scope.ResolveDynamic(typeof(T), key)!;

    /// <summary>
    /// For a value type the fallback is its default, so a missing int reads as 0; use TryResolve to
    /// tell the cases apart.
    /// </summary>
    public static T? ResolveOrDefault<T>(this IScope scope)
        => scope.TryResolveDynamic(typeof(T), ObjectHolder.nullObject, out var result) ? (T?)result : default;

    public static T? ResolveOrDefault<T>(this IScope scope, object key)
        => scope.TryResolveDynamic(typeof(T), key, out var result) ? (T?)result : default;

    public static bool TryResolve<T>(this IScope scope, out T? result)
        => scope.TryResolve(ObjectHolder.nullObject, out result);

    public static bool TryResolve<T>(this IScope scope, object key, out T? result)
    {
        // The dynamic call yields an object, so it lands in a local and is cast only on success.
        if (scope.TryResolveDynamic(typeof(T), key, out var found))
        {
            result = (T?)found;
            return true;
        }
        result = default;
        return false;
    }

    /// <summary>
    /// An inferred T is the argument's compile-time type; name T explicitly to file the value under
    /// an interface.
    /// </summary>
    public static IContextFluid SetContext<T>(this IConfigurableScope scope, T value)
        => scope.SetContextDynamic(typeof(T), ObjectHolder.nullObject, value);

    public static IContextFluid SetContext<T>(this IConfigurableScope scope, object key, T value)
        => scope.SetContextDynamic(typeof(T), key, value);

    public static object? ResolveDynamic(this IScope scope, Type type)
        => scope.ResolveDynamic(type, ObjectHolder.nullObject);

    public static object? ResolveDynamicOrDefault(this IScope scope, Type type)
        => scope.TryResolveDynamic(type, ObjectHolder.nullObject, out var result) ? result : null;

    public static object? ResolveDynamicOrDefault(this IScope scope, Type type, object key)
        => scope.TryResolveDynamic(type, key, out var result) ? result : null;
}
