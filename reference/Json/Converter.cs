namespace Brask.Reference.Json;

/// <summary>
/// Writes and reads the values of one type family in its own JSON form. The writer looks converters up
/// by a value's runtime type, the reader by the requested type; the first that accepts a type wins.
/// </summary>
public abstract class Converter
{
    private readonly TypeMatching _matching;

    protected Converter(Type t, TypeMatching matching)
    {
        BaseType = t ?? throw new ArgumentNullException(nameof(t));
        _matching = matching;
    }

    public Type BaseType { get; }

    /// <summary>Reads the value at the translator's current token.</summary>
    public abstract object? Read(Translator translator, Type type);

    public abstract void Write(Writer writer, object? value, Type runtimeType, Type? declaredType);

    /// <summary>The first of <paramref name="converters"/> that accepts <paramref name="type"/>, or none.</summary>
    internal static Converter? FirstFor(Converter[] converters, Type type)
    {
        foreach (var converter in converters)
            if (converter.CanConvert(type)) return converter;
        return null;
    }

    public virtual bool CanConvert(Type t)
    {
        switch (_matching)
        {
            case TypeMatching.Exact:
                return t == BaseType;
            case TypeMatching.SameOrDerived:
                if (t == BaseType || t.IsSubclassOf(BaseType)) return true;
                if (!BaseType.IsInterface) return false;
                foreach (var i in t.GetInterfaces())
                    if (i.Name == BaseType.Name) return true;
                return false;
            default:
                return t.IsConstructedGenericType && t.GetGenericTypeDefinition() == BaseType;
        }
    }
}
