namespace Ostra.DI;

/// <summary>Configuration after a scope was opened, a context value after the first lookup, or an option on a resolved entry.</summary>
public sealed class RegistrationAfterResolutionException : Exception
{
}

/// <summary>A child scope was asked for under a key that has no registrations.</summary>
public sealed class ScopeNotRegisteredException : Exception
{
}

/// <summary>A registration was re-entered while its own factory ran in the same scope.</summary>
public sealed class InternalCircularDependancyException : Exception
{
    public InternalCircularDependancyException()
        : base("Circular dependancy encountered during resolution")
    {
    }
}

/// <summary>An object owned by a scope failed in its Dispose.</summary>
public sealed class ObjectDisposeException : Exception
{
    public readonly object disposedObject;

    public ObjectDisposeException(object disposedObject, Exception failure)
        : base(string.Format("Dispose() excepted\nObject type: {0}\n Object.ToString: {1}\n Exception {2}",
            disposedObject.GetType(), disposedObject, failure), failure)
    {
        this.disposedObject = disposedObject;
    }
}
