namespace Brask.Reference;

/// <summary>
/// Process-wide formatter tables, filled once by the generated registry (through <see cref="ReferenceInitializer"/>)
/// and only read afterwards. Field formatters sit in one static slot per type, so a lookup is a field read.
/// </summary>
public static class StaticCaches
{
    /// <summary>Record class short name to record type. Written by the registry, read by nothing in the game.</summary>
    public static Dictionary<string, Type> nameToType = new();

    /// <summary>Record type to its class formatter (used by the writer).</summary>
    public static Dictionary<Type, IClassFormatter> classFormattersByType = new();

    /// <summary>Class formatters by class id (used by the reader); abstract classes leave their slot empty.</summary>
    public static IClassFormatter?[] classFormattersByTypeId = Array.Empty<IClassFormatter?>();

    /// <summary>The one shared formatter of a formatter type, e.g. <c>FormatterCache&lt;Formatter&lt;int&gt;&gt;</c>.</summary>
    public static class FormatterCache<TFormatter> where TFormatter : class
    {
        public static TFormatter? value;
    }

    /// <summary>The class id of a concrete record class.</summary>
    public static class CreatorCache<TRecord> where TRecord : EntityRef
    {
        public static int value;
    }

    /// <summary>The formatter registered for <typeparamref name="T"/>, or nothing when none was.</summary>
    public static Formatter<T>? GetFormatter<T>() => FormatterCache<Formatter<T>>.value;

    /// <summary>The slot of <typeparamref name="T"/>, read at every use by generated and collection formatters; empty until the registry runs.</summary>
    public static Formatter<T> RequireFormatter<T>() => FormatterCache<Formatter<T>>.value!;
}
