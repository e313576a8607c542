/*
 * Wraps and unwraps the bare id text without holding a reference database, so reading does not
 * look up the record it names.
 */
namespace Brask.Reference.Json;

/// <summary>Identifiers travel as their text.</summary>
public sealed class EntityRefIdConverter : Converter
{
    public EntityRefIdConverter() : base(typeof(EntityRefId), TypeMatching.Exact) { }

    public override object? Read(Translator translator, Type type) =>
        new EntityRefId((string?)translator.ReadDefaultValue(typeof(string)));

    /// <summary>
    /// Passes the bare string, so no enclosing object is written.
    /// </summary>
    public override void Write(Writer writer, object? value, Type runtimeType, Type? declaredType) =>
        writer.WriteValue(((EntityRefId)value!).id, null);
}
