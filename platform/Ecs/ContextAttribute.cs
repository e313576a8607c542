namespace Platform.Ecs;

/// <summary>
/// Base of the context markers. A component class carries one marker per context it belongs to; a marker class
/// derives from this and passes its context's name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public abstract class ContextAttribute : Attribute
{
    protected ContextAttribute(string contextName)
    {
        this.contextName = contextName;
    }

    public string contextName { get; }
}
