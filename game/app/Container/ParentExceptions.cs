/*
 * Sorts ancestor failures into three sealed types by the kind of exception held, so a handler can
 * catch the shared base for the scope alone or one type for its typed failure.
 */
namespace Ostra.DI;

/// <summary>A failure in an ancestor's part of a resolution, carried down with the ancestor scope.</summary>
public abstract class BaseParentException : Exception
{
    public readonly Scope scope;

    protected BaseParentException(Scope scope) => this.scope = scope;
}

public sealed class ParentException : BaseParentException
{
    /// <summary>
    /// Not passed to the base constructor, so InnerException stays null and the cause must be read
    /// from this field.
    /// </summary>
    public readonly Exception exception;

    public ParentException(Exception exception, Scope scope) : base(scope) => this.exception = exception;
}

public sealed class ParentResolutionException : BaseParentException
{
    public readonly ResolutionException exception;

    public ParentResolutionException(ResolutionException exception, Scope scope) : base(scope) => this.exception = exception;
}

public sealed class ParentCircularException : BaseParentException
{
    public readonly CircularDependancyException exception;

    public ParentCircularException(CircularDependancyException exception, Scope scope) : base(scope) => this.exception = exception;
}
