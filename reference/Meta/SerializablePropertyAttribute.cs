namespace Portable.Reference;

/// <summary>
/// Marks a settable property of a record that belongs to its stored form. It has no behaviour: the codec stores
/// read-write properties by itself; the mark tells a reader which properties are data and not derived.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SerializablePropertyAttribute : Attribute
{
}
