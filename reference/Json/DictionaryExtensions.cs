using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brask.Reference.Json;

public static class DictionaryExtensions
{
    /// <summary>A new <typeparamref name="T"/>, made without running a constructor, with its public members set from the map.</summary>
    public static T ToObject<T>(this IDictionary<string, object?> dictionary) =>
        dictionary.ToObject((T)RuntimeHelpers.GetUninitializedObject(typeof(T)));

    /// <summary>Sets the public field, or else the public property, named by each key (exactly) to its value, unconverted.</summary>
    public static T ToObject<T>(this IDictionary<string, object?> dictionary, T instance)
    {
        object target = instance!;
        foreach (var (key, value) in dictionary)
        {
            if (typeof(T).GetField(key, BindingFlags.Instance | BindingFlags.Public) is { } field) field.SetValue(target, value);
            else if (typeof(T).GetProperty(key, BindingFlags.Instance | BindingFlags.Public) is { } property) property.SetValue(target, value);
            else throw new JSONException("Can't find field/property for dictionary key " + key + " for type " + typeof(T).FullName);
        }
        return (T)target;
    }
}
