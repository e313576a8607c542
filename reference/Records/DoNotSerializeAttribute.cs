namespace Brask.Reference;

/// <summary>Keeps a public record field out of the record's binary layout. Read by the formatter generator only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DoNotSerializeAttribute : Attribute
{
}
