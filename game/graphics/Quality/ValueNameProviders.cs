using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Quality;

/// <summary>Names the choices of an integer setting for the editing tools.</summary>
public interface IValueNameProvider
{
    int GetNamesCount();
    string GetName(int index);
    string[] GetAllNames();
}

/// <summary>The member names of an enumeration, in declaration order.</summary>
public class EnumQualitySet<TEnum> : IValueNameProvider
{
    private readonly string[] _names;
    private readonly Array _values;

    public EnumQualitySet()
    {
        var type = typeof(TEnum);
        if (!type.IsEnum) throw new ArgumentException("Provided quality type is not enum! " + type.Name);
        _names = Enum.GetNames(type);
        _values = Enum.GetValuesAsUnderlyingType(type);
    }

    public virtual int GetNamesCount() => _names.Length;
    public virtual string GetName(int index) => _names[index];
    public virtual string[] GetAllNames() => (string[])_names.Clone();

    /// <summary>The numeric value of the member at that position.</summary>
    public int GetNameByIndex(int index) => Convert.ToInt32(_values.GetValue(index), System.Globalization.CultureInfo.InvariantCulture);
}

public class DefaultEnumQualitySet : EnumQualitySet<DefaultEnumQualitySet.Quality>
{
    public enum Quality
    {
        Low = 0,
        Moderate = 1,
        High = 2,
    }
}

/// <summary>The engine's quality level names, read each time.</summary>
public class EngineQualitySet : IValueNameProvider
{
    public virtual int GetNamesCount() => QualityLevels.Names.Count;
    public virtual string GetName(int index) => QualityLevels.Names[index];
    public virtual string[] GetAllNames() => QualityLevels.Names.ToArray();
}

/// <summary>Marks an integer field whose choices a value-name provider names; only the editing tools read it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueNameSelectorAttribute : Attribute
{
    private static readonly Type[] EmptyTypes = [];
    private static readonly object[] EmptyArguments = [];
    private IValueNameProvider? _qualitySet;
    private readonly Type? _type;

    public ValueNameSelectorAttribute(Type? providerType) => _type = providerType;

    public IValueNameProvider? qualitySet
    {
        get
        {
            if (_type is null) return null;
            if (_qualitySet is not null) return _qualitySet;
            if (!typeof(IValueNameProvider).IsAssignableFrom(_type))
                throw new InvalidCastException();
            var constructor = _type.GetConstructor(EmptyTypes) ?? throw new MissingMethodException(_type.Name, ".ctor");
            return _qualitySet = (IValueNameProvider)constructor.Invoke(EmptyArguments);
        }
    }
}
