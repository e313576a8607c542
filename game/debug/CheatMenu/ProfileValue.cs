using System.Globalization;

namespace Brask.Game.Debug.CheatMenu;

/// <summary>The menu's copy of one value, with the event the item views reload from.</summary>
public sealed class ProfileValue
{
    public string TypeName { get; set; } = "";
    public string FieldName { get; set; } = "";
    public object? Value { get; set; }

    public event Action? onValueChanged;
    public event Action<string, string>? SendToServer;

    /// <summary>Pushes a value from outside the menu: the views reload and write it through to the owner.</summary>
    public void ChangeValue(object? value)
    {
        Value = value;
        onValueChanged?.Invoke();
    }

    public void SendValueToServer() => SendToServer?.Invoke(FieldName, Convert.ToString(Value, CultureInfo.InvariantCulture) ?? "");
}

/// <summary>Ties a profile value to the member of its owner that the item edits.</summary>
public sealed class ProfileValueLink
{
    public ProfileValue ProfileValue { get; set; } = new();
    public MenuMember? FieldInfo { get; set; }
    public MenuMember? PropertyInfo { get; set; }
    public object? FieldOwnerObject { get; set; }
}

public sealed class InputProfile
{
    public List<ProfileValue> values { get; } = new();
}
