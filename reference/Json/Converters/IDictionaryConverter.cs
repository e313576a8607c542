namespace Brask.Reference.Json;

/// <summary>Members declared as the generic map interface read as a new concrete map.</summary>
public sealed class IDictionaryConverter : Converter
{
    public IDictionaryConverter() : base(typeof(IDictionary<,>), TypeMatching.Generic) { }

    public override object? Read(Translator translator, Type type) =>
        translator.ReadDefaultValue(typeof(Dictionary<,>).MakeGenericType(type.GetGenericArguments()));

    public override void Write(Writer writer, object? value, Type runtimeType, Type? declaredType) => writer.WriteValue(value, null);
}
