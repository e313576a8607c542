namespace Ostra.Pravik.Core;

/// <summary>Type inspection for portable code; names are simple names, without namespace or enclosing type.</summary>
public static class Reflection
{
    public static Type GetTypeInfo<T>() => typeof(T);

    public static string GetTypeName<T>() => typeof(T).Name;

    public static string GetTypeName(Type type) => type.Name;

    public static Type GetTypeInfo(object o)
    {
        if (o is null) throw new NullReferenceException();
        return o.GetType();
    }

    public static bool IsInstanceOf(Type a, object? b) => b is not null && a.IsInstanceOfType(b);

    public static bool IsAssignableFrom(Type a, Type b) => a.IsAssignableFrom(b);
}
