using Brask.Core.Fixed;

namespace Brask.Reference.Json;

/// <summary>
/// Fixed-point numbers travel as bare doubles. The double of a fixed-point value is exact for every raw
/// value of magnitude below 2^53, and the writer's number text reads back to the same double, so such
/// values come back with the same raw value.
/// </summary>
public sealed class Fix64Converter : Converter
{
    public Fix64Converter() : base(typeof(Fix64), TypeMatching.SameOrDerived) { }

    public override object? Read(Translator translator, Type type) =>
        Fix64.FromDouble((double)translator.ReadDefaultValue(typeof(double))!);

    public override void Write(Writer writer, object? value, Type runtimeType, Type? declaredType) =>
        writer.WriteValue(Fix64.ToDouble((Fix64)value!), null);
}
