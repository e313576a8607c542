namespace Platform.Ecs;

/// <summary>Put on one context marker class: component classes that carry no context marker belong to that context.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DefaultContextAttribute : Attribute
{
}
