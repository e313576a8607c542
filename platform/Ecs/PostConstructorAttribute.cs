namespace Platform.Ecs;

/// <summary>A public method without parameters that a contexts aggregate runs once, right after its constructor built the contexts.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class PostConstructorAttribute : Attribute
{
}
