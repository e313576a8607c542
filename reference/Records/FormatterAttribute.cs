namespace Brask.Reference;

/// <summary>
/// Marks a field formatter class with the value type it serves. The formatter generator reads it to pick the
/// formatter of a record field; an open generic type (for example <c>List&lt;&gt;</c>) marks a generic formatter
/// whose type parameters are the collection's.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class FormatterAttribute : Attribute
{
    public FormatterAttribute(Type type) => this.type = type;

    public readonly Type type;
}
