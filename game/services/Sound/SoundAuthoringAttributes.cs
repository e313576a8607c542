namespace Brask.Game.Services.Sound;

// Marks on the sound configuration's fields for the asset inspector; nothing reads them while the game runs.

/// <summary>An animated value edited with its bounds and its constant under the given member names.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AnimatedFloatAttribute : Attribute
{
    public AnimatedFloatAttribute(string minName, string maxName, string valueName, float minValue, float maxValue)
    {
        this.minName = minName;
        this.maxName = maxName;
        this.valueName = valueName;
        this.minValue = minValue;
        this.maxValue = maxValue;
    }

    public string minName { get; }
    public string maxName { get; }
    public string valueName { get; }
    public float minValue { get; }
    public float maxValue { get; }
}

/// <summary>A bool shown as a choice of two named values.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BoolToEnumAttribute : Attribute
{
    public BoolToEnumAttribute(string trueValue, string falseValue, string? displayedName = null)
    {
        this.trueValue = trueValue;
        this.falseValue = falseValue;
        this.displayedName = displayedName;
    }

    public string trueValue { get; }
    public string falseValue { get; }
    public string? displayedName { get; }
}

/// <summary>Hides the field while any of the named bool members has the given state.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideIfAnyPropertyAttribute : Attribute
{
    public HideIfAnyPropertyAttribute(bool state, params string[] propertyNames)
    {
        this.state = state;
        this.propertyNames = propertyNames;
    }

    public bool state { get; }
    public string[] propertyNames { get; }
}

/// <summary>A fixed or random value edited within the given bounds.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RandomFloatValueAttribute : Attribute
{
    public RandomFloatValueAttribute(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float min { get; }
    public float max { get; }
}

/// <summary>A tag field whose choices are the tags of the sound configuration.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TagSubsetAttribute : Attribute
{
}
