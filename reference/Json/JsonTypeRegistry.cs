namespace Brask.Reference.Json;

/// <summary>
/// The types that may be named by a polymorphic value's "@type". Reading resolves names only through
/// this registry, never by searching loaded assemblies, so a text cannot make the codec create an
/// arbitrary type. The first type registered under a simple name keeps it.
/// </summary>
public sealed class JsonTypeRegistry
{
    private readonly Dictionary<string, Type> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public JsonTypeRegistry Register<T>() => Register(typeof(T));

    public JsonTypeRegistry Register(params Type[] types)
    {
        foreach (var type in types) Add(type);
        return this;
    }

    public JsonTypeRegistry Register(IEnumerable<Type> types)
    {
        foreach (var type in types) Add(type);
        return this;
    }

    public IEnumerable<Type> Types => _byFullName.Values;

    /// <summary>The name written in "@type": the simple name, or the namespace-qualified one with enclosing types joined by "+".</summary>
    public static string NameOf(Type type, bool useShortTypeNames) => useShortTypeNames ? type.Name : type.FullName ?? type.Name;

    public bool TryResolve(string name, bool useShortTypeNames, out Type type) =>
        (useShortTypeNames ? _byShortName : _byFullName).TryGetValue(name, out type!);

    /// <summary>True when <paramref name="type"/> is what its own "@type" name resolves to.</summary>
    public bool CanName(Type type, bool useShortTypeNames) =>
        TryResolve(NameOf(type, useShortTypeNames), useShortTypeNames, out var found) && found == type;

    private void Add(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || type.IsArray || type.IsPointer || type.IsByRef)
            throw new ArgumentException($"Type {type.FullName} cannot be created from \"@type\": only concrete classes and structs can", nameof(type));
        _byShortName.TryAdd(type.Name, type);
        _byFullName.TryAdd(type.FullName ?? type.Name, type);
    }
}
