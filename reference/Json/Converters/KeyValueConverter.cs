using System.Collections;

namespace Brask.Reference.Json;

/// <summary>A key-value pair as an object of one member.</summary>
public sealed class KeyValueConverter : Converter
{
    public KeyValueConverter() : base(typeof(KeyValuePair<,>), TypeMatching.Generic) { }

    public override object? Read(Translator translator, Type type)
    {
        // The two tokens after the object's own: its first key and value.
        var args = type.GetGenericArguments();
        var key = translator.ReadNextValue(args[0]);
        var value = translator.ReadNextValue(args[1]);
        return Activator.CreateInstance(type, key, value);
    }

    public override void Write(Writer writer, object? value, Type runtimeType, Type? declaredType)
    {
        var key = runtimeType.GetProperty("Key")!.GetValue(value);
        var pairValue = runtimeType.GetProperty("Value")!.GetValue(value);
        var map = new Hashtable(1) { [key!] = pairValue };
        writer.WriteDictionary(map, map.GetType(), null);
    }
}
