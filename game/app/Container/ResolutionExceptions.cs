/*
 * Builds readable failures for nested resolutions. As a failure passes outward, Scope wraps it
 * once per resolution level, so the exceptions form a chain through innerException. The base class
 * walks that chain on demand to compose the message, the scope trace and the stack trace; the two
 * sealed types only tell a cycle from other failures.
 */
using System.Text;

namespace Ostra.DI;

/// <summary>
/// A resolution failure at one level of a chain. Nested ones, one per level, innermost first, give the
/// message of the innermost failure and the trace of types, keys and scopes that led to it.
/// </summary>
public abstract class BaseResolutionException : Exception
{
    protected readonly IScope? _scope;
    protected readonly Type? _resolvedType;
    protected readonly object? _key;
    public readonly Exception? innerException;

    protected BaseResolutionException(Exception? innerException, IScope? scope, Type? resolvedType, object? key)
        : base(null, innerException)
    {
        this.innerException = innerException;
        _scope = scope;
        _resolvedType = resolvedType;
        _key = key;
    }

    public Type? resolvedType => _resolvedType;

    public object? key => _key;

    public IScope? scope => _scope;

    /// <summary>The innermost failure first, this exception last.</summary>
    private List<Exception> ExceptionStack()
    {
        var stack = new List<Exception> { this };
        var current = innerException;
        while (current != null)
        {
            // Inserting at the front reverses the walk. If A's factory needs an unregistered B,
            // the result is the "Registration not found" exception, then B's level, then A's.
            stack.Insert(0, current);
            // A foreign exception is the root cause: it is kept as the first element, and its own
            // inner exceptions are not followed.
            if (current is not BaseResolutionException resolution)
                break;
            current = resolution.innerException;
        }
        return stack;
    }

    public Exception innerMost => ExceptionStack()[0];

    public override string Message
    {
        get
        {
            if (innerException == null)
                return "Resolution exception is wrong";
            var stack = ExceptionStack();
            return stack[0].Message + "\n" + "Resolution stack was:" + "\n" + ScopeTrace + "\n";
        }
    }

    public virtual string ScopeTrace
    {
        get
        {
            var lines = new List<string>();
            foreach (var e in ExceptionStack())
            {
                // A root cause that is not a resolution exception has no type, key or scope, so it
                // adds no line.
                if (e is not BaseResolutionException r)
                    continue;
                // The key is compared by reference, so only registrations made without one omit
                // it. Key "main" on type Foo in scope root gives: Foo("main") from scope root.
                lines.Add(ReferenceEquals(r._key, ObjectHolder.nullObject)
                    ? string.Format("{0} from scope {1}", r._resolvedType?.FullName, r._scope)
                    : string.Format("{1}(\"{0}\") from scope {2}", r._key, r._resolvedType?.FullName, r._scope));
            }
            return string.Join("\n", lines);
        }
    }

    public override string? StackTrace
    {
        get
        {
            foreach (var e in ExceptionStack())
            {
                // Reading this exception's own trace here would call this getter again without
                // end.
                if (ReferenceEquals(e, this))
                    continue;
                // The deepest trace that exists wins. An exception that was created but never
                // thrown, such as "Registration not found", has none, so the search moves outward.
                var trace = e.StackTrace;
                if (!string.IsNullOrEmpty(trace))
                    return trace;
            }
            return base.StackTrace;
        }
    }

    public override string ToString() => new StringBuilder().Append(Message).Append('\n').Append(StackTrace).ToString();
}

public sealed class ResolutionException : BaseResolutionException
{
    public ResolutionException(ResolutionException innerException, IScope scope, Type resolvedType, object key)
        : base(innerException, scope, resolvedType, key)
    {
    }

    public ResolutionException(Exception innerException, IScope scope, Type resolvedType, object key)
        : base(innerException, scope, resolvedType, key)
    {
    }
}

/// <summary>
/// Scope starts this type from the resolver's re-entry error and wraps it in the same type at each
/// outer level, so the outermost exception still says that the cause was a cycle.
/// </summary>
public sealed class CircularDependancyException : BaseResolutionException
{
    public CircularDependancyException(CircularDependancyException innerException, IScope scope, Type resolvedType, object key)
        : base(innerException, scope, resolvedType, key)
    {
    }

    public CircularDependancyException(Exception innerException, IScope scope, Type resolvedType, object key)
        : base(innerException, scope, resolvedType, key)
    {
    }
}
