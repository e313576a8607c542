namespace Brask.Reference.Json;

/// <summary>Members declared as the generic list interface read as a new concrete list.</summary>
public sealed class IListConverter : Converter
{
    public IListConverter() : base(typeof(IList<>), TypeMatching.Generic) { }

    public override object? Read(Translator translator, Type type) =>
        translator.ReadDefaultValue(typeof(List<>).MakeGenericType(type.GetGenericArguments()));

    public override void Write(Writer writer, object? value, Type runtimeType, Type? declaredType) => writer.WriteValue(value, null);
}
