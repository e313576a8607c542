namespace Brask.Reference.Json;

/// <summary>Gives a field or property another JSON key than its own name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class JSONPropertyAttribute : Attribute
{
    public readonly string Name;

    public JSONPropertyAttribute(string name) => Name = name;
}
