/*
 * Menu tree entries that pair a template with an annotation and, for values, a link to the profile
 * value. InitView creates the entry on screen: the base's InitBase gives an object under the
 * parent, the matching view component is looked up on it, and its Init gets the item's data. If
 * there is no object or no such component, nothing is shown and no error is raised. Editing
 * happens in the view, so items hold no copy of the value.
 */
using Platform.Engine;

namespace Brask.Game.Debug.CheatMenu;

public sealed class BoolItem : MenuTreeItem
{
    /// <summary>
    /// The caption comes from the base's GetLabel, which also gets the owner; the number items use
    /// the annotation's label as it is, or an empty text when it is null.
    /// </summary>
    public BoolItem(SceneObject? template, ProfileValueLink link, InputProfileBoolAttribute attribute, object? owner)
        : base(template, GetLabel(attribute, owner))
    {
        _profileValue = link;
        _attribute = attribute;
    }

    public ProfileValueLink _profileValue { get; }
    public InputProfileBoolAttribute _attribute { get; }
    public Action<bool>? onValueChanged { get; set; }

    public override void InitView(Transform parentTransform)
    {
        var view = InitBase(parentTransform)?.GetComponent<ToggleItemView>();
        if (view is null) return;
        view.Init(this, label, _profileValue, _attribute);
        // Copied once, after Init has already published the starting value. A callback therefore
        // hears later changes only, and one assigned to the item after InitView does not reach the
        // existing view.
        view.onValueChanged = onValueChanged;
    }
}

public sealed class FloatItem : MenuTreeItem
{
    public FloatItem(SceneObject? template, ProfileValueLink link, InputProfileFloatAttribute attribute) : base(template, attribute.label ?? "")
    {
        _profileValue = link;
        _attribute = attribute;
    }

    public ProfileValueLink _profileValue { get; }
    public InputProfileFloatAttribute _attribute { get; }
    public Action<float>? onValueChanged { get; set; }

    public override void InitView(Transform parentTransform)
    {
        var view = InitBase(parentTransform)?.GetComponent<FloatItemView>();
        if (view is null) return;
        view.Init(this, label, _profileValue, _attribute);
        view.onValueChanged = onValueChanged;
    }
}

public sealed class IntItem : MenuTreeItem
{
    /// <summary>
    /// The override is a finished number, fixed for the item's life; null means the annotation's
    /// max applies.
    /// </summary>
    public IntItem(SceneObject? template, ProfileValueLink link, InputProfileIntAttribute attribute, int? overrideMaxValue = null) : base(template, attribute.label ?? "")
    {
        _profileValue = link;
        _attribute = attribute;
        _overrideMaxValue = overrideMaxValue;
    }

    public ProfileValueLink _profileValue { get; }
    public InputProfileIntAttribute _attribute { get; }
    public int? _overrideMaxValue { get; }
    public Action<int>? onValueChanged { get; set; }

    public override void InitView(Transform parentTransform)
    {
        var view = InitBase(parentTransform)?.GetComponent<IntItemView>();
        if (view is null) return;
        // Passes the override on unchanged; the view chooses between it and the annotation's max.
        view.Init(this, label, _profileValue, _attribute, _overrideMaxValue);
        view.onValueChanged = onValueChanged;
    }
}

public sealed class LongItem : MenuTreeItem
{
    public LongItem(SceneObject? template, ProfileValueLink link, InputProfileLongAttribute attribute, long? overrideMaxValue = null) : base(template, attribute.label ?? "")
    {
        _profileValue = link;
        _attribute = attribute;
        // Kept as a 64-bit number; it becomes a float only when the view sets the slider's range.
        _overrideMaxValue = overrideMaxValue;
    }

    public ProfileValueLink _profileValue { get; }
    public InputProfileLongAttribute _attribute { get; }
    public long? _overrideMaxValue { get; }
    public Action<long>? onValueChanged { get; set; }

    public override void InitView(Transform parentTransform)
    {
        var view = InitBase(parentTransform)?.GetComponent<LongItemView>();
        if (view is null) return;
        view.Init(this, label, _profileValue, _attribute, _overrideMaxValue);
        view.onValueChanged = onValueChanged;
    }
}

public sealed class StringItem : MenuTreeItem
{
    public StringItem(SceneObject? template, ProfileValueLink link, InputProfileStringAttribute attribute, object? owner) : base(template, GetLabel(attribute, owner))
    {
        _profileValue = link;
        _attribute = attribute;
    }

    public ProfileValueLink _profileValue { get; }
    public InputProfileStringAttribute _attribute { get; }

    /// <summary>
    /// Stored in the annotation, not in the profile value. The view holds the same annotation
    /// object, so a text set here appears at its next Update without a callback.
    /// </summary>
    public string? Value
    {
        get => _attribute.Value;
        set => _attribute.Value = value;
    }

    /// <summary>
    /// The label is not passed on, because the view shows the annotation's Value in its only text.
    /// </summary>
    public override void InitView(Transform parentTransform) =>
        InitBase(parentTransform)?.GetComponent<StringItemView>()?.Init(this, _profileValue, _attribute);
}

public sealed class MethodItem : MenuTreeItem
{
    /// <summary>
    /// Takes no profile link: a click runs onOpen directly, and the annotation supplies the caption
    /// and the italic style for enableSend.
    /// </summary>
    public MethodItem(SceneObject? template, InputProfileMethodAttribute attribute, Action onOpen, object? owner) : base(template, GetLabel(attribute, owner))
    {
        _attribute = attribute;
        _onOpen = onOpen;
    }

    public InputProfileMethodAttribute _attribute { get; }
    public Action _onOpen { get; }

    public override void InitView(Transform parentTransform) =>
        InitBase(parentTransform)?.GetComponent<MethodItemView>()?.Init(this, label, _onOpen, _attribute);
}
