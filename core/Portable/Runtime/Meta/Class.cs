namespace Ostra.Pravik.Runtime.Meta;

/// <summary>A typed handle on a run-time type.</summary>
public class Class<T>
{
    private readonly Type _type;

    public Class(Type type)
    {
        _type = type;
    }

    public static implicit operator Type(Class<T> value) => value._type;

    public static implicit operator Class<T>(Type type) => new(type);
}
