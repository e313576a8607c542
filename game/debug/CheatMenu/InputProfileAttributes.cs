/*
 * Annotations that put fields, properties and methods on the cheat menu and carry what their
 * entries show and do. A common base holds caption, folder, callback names and the send flag; the
 * typed kinds add bounds, text or the name of a maximum. They only hold data: the menu items take
 * an annotation in their constructor and hand it to their view, which reads the range, font style
 * and callback name from it.
 */
namespace Brask.Game.Debug.CheatMenu;

/// <summary>The base of the menu's value and method annotations: caption, folder, change and init methods.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = true)]
public class InputProfileAttribute : Attribute
{
    public InputProfileAttribute()
    {
    }

    /// <summary>
    /// Here enableSend comes before folder, while the typed annotations take folder first and swap
    /// the two when calling this, so check positional arguments when moving between them.
    /// </summary>
    public InputProfileAttribute(string label, bool enableSend = false, string? folder = null, string? methodName = null, string? initMethodName = null)
    {
        this.label = label;
        this.enableSend = enableSend;
        this.folder = folder;
        this.methodName = methodName;
        this.initMethodName = initMethodName;
    }

    public string? label { get; set; }
    public string? folder { get; set; }
    public string? methodName { get; set; }
    public string? initMethodName { get; set; }
    public bool enableSend { get; set; }
}

/// <summary>
/// Has no AttributeUsage of its own, so it inherits the base's: fields, properties and methods,
/// more than once on the same member.
/// </summary>
public sealed class InputProfileBoolAttribute : InputProfileAttribute
{
    public InputProfileBoolAttribute()
    {
    }

    public InputProfileBoolAttribute(string label, string? folder = null, bool enableSend = false, string? methodName = null, string? initMethodName = null)
        : base(label, enableSend, folder, methodName, initMethodName)
    {
    }
}

public sealed class InputProfileFloatAttribute : InputProfileAttribute
{
    public InputProfileFloatAttribute()
    {
    }

    public InputProfileFloatAttribute(float min, float max, string label, string? folder = null, bool enableSend = false, string? methodName = null, string? initMethodName = null)
        : base(label, enableSend, folder, methodName, initMethodName)
    {
        this.min = min;
        this.max = max;
    }

    public float min { get; set; }
    public float max { get; set; }
    public string? actionName { get; set; }
}

public sealed class InputProfileIntAttribute : InputProfileAttribute
{
    /// <summary>
    /// Leaves min and max at 0 unless named arguments set them; without an override maximum the
    /// slider then runs from 0 to 0.
    /// </summary>
    public InputProfileIntAttribute()
    {
    }

    public InputProfileIntAttribute(int min, int max, string label, string? folder = null, bool enableSend = false, string? methodName = null,
        string? initMethodName = null, string? maxOverrideName = null)
        : base(label, enableSend, folder, methodName, initMethodName)
    {
        this.min = min;
        this.max = max;
        this.maxOverrideName = maxOverrideName;
    }

    public int min { get; set; }
    public int max { get; set; }
    /// <summary>
    /// Only a name, since attribute arguments must be constants. IntItem does not read it; it takes
    /// the override maximum as a ready number.
    /// </summary>
    public string? maxOverrideName { get; set; }
}

public sealed class InputProfileLongAttribute : InputProfileAttribute
{
    public InputProfileLongAttribute()
    {
    }

    public InputProfileLongAttribute(long min, long max, string label, string? folder = null, bool enableSend = false, string? methodName = null,
        string? initMethodName = null, string? maxOverrideName = null)
        : base(label, enableSend, folder, methodName, initMethodName)
    {
        this.min = min;
        this.max = max;
        this.maxOverrideName = maxOverrideName;
    }

    public long min { get; set; }
    public long max { get; set; }
    public string? maxOverrideName { get; set; }
}

public sealed class InputProfileStringAttribute : InputProfileAttribute
{
    public InputProfileStringAttribute()
    {
    }

    public InputProfileStringAttribute(string label, string str, string? folder = null, bool enableSend = false, string? methodName = null, string? initMethodName = null)
        : base(label, enableSend, folder, methodName, initMethodName)
    {
        Value = str;
    }

    /// <summary>
    /// Live text rather than just a start value: StringItem.Value writes here and
    /// StringItemView.Update copies it to the label, showing null as empty text.
    /// </summary>
    public string? Value { get; set; }
}

public sealed class InputProfileMethodAttribute : InputProfileAttribute
{
    public InputProfileMethodAttribute()
    {
    }

    public InputProfileMethodAttribute(string label, string? folder = null, bool enableSend = false) : base(label, enableSend, folder)
    {
        methodName = null;
        initMethodName = null;
    }
}

/// <summary>
/// A marker without data, so only its presence can be tested. It does not derive from
/// InputProfileAttribute, so a lookup for that type does not find it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CustomPopulateAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Method)]
public sealed class OnDialogShowMethodAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.All)]
public sealed class AvailableForLiteAttribute : Attribute
{
}
