namespace Platform.Ecs;

/// <summary>The member is the key of a primary entity index named after the component.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class PrimaryEntityIndexAttribute : Attribute
{
}
