namespace Brask.Reference.Json;

/// <summary>
/// The three codecs of the game. All write compact text, escape strings, carry dates as Unix milliseconds,
/// identifiers as their texts and fixed-point numbers as doubles, mark polymorphic values with "@type"
/// and the simple type name, and refuse keys that name no member. They differ in design records: the
/// root codec refuses them, the meta and gameplay codecs store their identifiers.
/// </summary>
public static class JsonConfigurations
{
    public const string PolymorphicTypeKey = "@type";

    /// <summary>
    /// The root scope's codec: saves, state copies, commands and the transport.
    /// <paramref name="serializableAttributes"/> is the engine's marker that opts a non-public field in.
    /// </summary>
    public static JSONCodec Root(JsonTypeRegistry types, params Type[] serializableAttributes) =>
        Create(new EntityRefThrowingConverter(), types, serializableAttributes);

    /// <summary>The meta scope's codec, over the reference database of the scope.</summary>
    public static JSONCodec Meta(IReference reference, JsonTypeRegistry types) =>
        Create(new EntityRefConverter(reference), types, null);

    /// <summary>The lockstep gameplay scope's codec: as the meta scope's.</summary>
    public static JSONCodec Gameplay(IReference reference, JsonTypeRegistry types) => Meta(reference, types);

    private static JSONCodec Create(Converter records, JsonTypeRegistry types, IEnumerable<Type>? serializableAttributes) =>
        new(new Converter[]
            {
                new IListConverter(),
                new IDictionaryConverter(),
                records,
                new EntityRefIdConverter(),
                new DateTimeConverter(),
                new Fix64Converter(),
            },
            beautify: false,
            charactersEscaping: false,
            nonSerializableAttributes: null,
            serializableAttributes: serializableAttributes,
            ignoreUnknownIVars: false,
            useShortTypeNames: true,
            polymorphicTypeKey: PolymorphicTypeKey,
            typeMembersComparer: null,
            types: types ?? throw new ArgumentNullException(nameof(types)));
}
