namespace Platform.Engine.UI;

/// <summary>
/// Clips the graphics below it to its rectangle, and pointer hits too. The mask's own graphic is drawn unless
/// <see cref="ShowMaskGraphic"/> is off. Masks clip to the rectangle's screen bounds (shapes are not cut out).
/// </summary>
public sealed class Mask : Behaviour, IClipper
{
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set { if (_showMaskGraphic != value) { _showMaskGraphic = value; UiSystem.Touch(OwningWorld); } }
    }

    private bool _showMaskGraphic = true;

    public bool IsClipping => IsActiveAndEnabled;

    public RectTransform RectTransform => UiObjects.EnsureRect(SceneObject);
}

/// <summary>Clips the graphics below it (and its own) to its rectangle, without needing a graphic.</summary>
public sealed class RectMask2D : Behaviour, IClipper
{
    public bool IsClipping => IsActiveAndEnabled;

    public RectTransform RectTransform => UiObjects.EnsureRect(SceneObject);
}
