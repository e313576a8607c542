namespace Brask.Reference.Json;

/// <summary>Refuses design records both ways: on the protocol level only their identifiers may travel.</summary>
public sealed class EntityRefThrowingConverter : Converter
{
    private const string Message =
        "EntityRef should not be used on the protocol level, it's not supported by the backend. Use EntityRefId instead";

    public EntityRefThrowingConverter() : base(typeof(EntityRef), TypeMatching.SameOrDerived) { }

    public override object? Read(Translator translator, Type type) => throw new InvalidOperationException(Message);

    public override void Write(Writer writer, object? value, Type runtimeType, Type? declaredType) => throw new InvalidOperationException(Message);
}
