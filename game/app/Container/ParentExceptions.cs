namespace Ostra.DI;

/// <summary>A failure in an ancestor's part of a resolution, carried down with the ancestor scope.</summary>
public abstract class BaseParentException : Exception
{
}

public sealed class ParentException : BaseParentException
{
    public readonly Exception exception;
    public readonly Scope scope;

    public ParentException(Exception exception, Scope scope)
    {
        this.exception = exception;
        this.scope = scope;
    }
}

public sealed class ParentResolutionException : BaseParentException
{
    public readonly ResolutionException exception;
    public readonly Scope scope;

    public ParentResolutionException(ResolutionException exception, Scope scope)
    {
        this.exception = exception;
        this.scope = scope;
    }
}

public sealed class ParentCircularException : BaseParentException
{
    public readonly CircularDependancyException exception;
    public readonly Scope scope;

    public ParentCircularException(CircularDependancyException exception, Scope scope)
    {
        this.exception = exception;
        this.scope = scope;
    }
}
