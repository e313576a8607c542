/*
 * Writing emits only a record's id text; reading wraps that text in an EntityRefId and resolves it
 * through the injected reference.
 */
namespace Brask.Reference.Json;

/// <summary>Design records travel as their identifier text and are fetched back from the database.</summary>
public sealed class EntityRefConverter : Converter
{
    private readonly IReference _reference;

    public EntityRefConverter(IReference reference) : base(typeof(EntityRef), TypeMatching.SameOrDerived) =>
        _reference = reference ?? throw new ArgumentNullException(nameof(reference));

    public override object? Read(Translator translator, Type type)
    {
        var text = (string?)translator.ReadDefaultValue(typeof(string));
        // The requested type is not passed on, so a derived record type is still looked up as
        // plain EntityRef.
        return _reference.Get<EntityRef>(new EntityRefId(text));
    }

    public override void Write(Writer writer, object? value, Type runtimeType, Type? declaredType) =>
        writer.WriteValue(((EntityRef)value!).id.id, null);
}
