namespace Platform.Ecs;

/// <summary>At most one entity of the context carries the component; the generated API adds accessors on the context.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UniqueAttribute : Attribute
{
}
