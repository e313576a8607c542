using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum Transition { None, ColorTint }

/// <summary>The tints of a widget's target graphic per state, faded over <see cref="FadeDuration"/> seconds of real time.</summary>
public sealed record ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor,
    float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of widgets the player interacts with: interactable state (also off when a canvas group above says so), the
/// normal, highlighted, pressed, selected and disabled states from pointer and selection events, and the colour tint.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _pointerInside, _pointerDown, _hasSelection;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; if (!value) DeselectSelf(); ApplyState(false); }
    }

    private Transition _transition = Transition.ColorTint;
    private ColorBlock _colors = ColorBlock.Default;
    private Graphic? _targetGraphic;

    public Transition Transition { get => _transition; set { _transition = value; ApplyState(true); } }
    public ColorBlock Colors { get => _colors; set { _colors = value ?? ColorBlock.Default; ApplyState(true); } }

    /// <summary>The graphic tinted by the state; also what the pointer must hit (any graphic below works).</summary>
    public Graphic? TargetGraphic { get => _targetGraphic; set { _targetGraphic = value; ApplyState(true); } }

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool IsPointerInside => _pointerInside;
    public bool IsPointerDown => _pointerDown;

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(SceneObject);

    protected override void Awake() => _targetGraphic ??= GetComponent<Graphic>();

    /// <summary>A group above changed its interactivity: take the tint of the new state at once.</summary>
    public void OnCanvasGroupChanged() => ApplyState(true);

    protected override void OnEnable() => ApplyState(true);

    protected override void OnDisable()
    {
        _pointerInside = _pointerDown = _hasSelection = false;
        ApplyState(true);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != Devices.MouseButton.Left) return;
        if (IsInteractable() && eventData.EventSystem is { } es) es.SetSelectedObject(SceneObject, eventData);
        _pointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != Devices.MouseButton.Left) return;
        _pointerDown = false;
        ApplyState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        ApplyState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        ApplyState(false);
    }

    /// <summary>Makes this the selected object of the current event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        if (es is null || es.AlreadySelecting) return;
        es.SetSelectedObject(SceneObject);
    }

    private void DeselectSelf()
    {
        var es = EventSystem.Current;
        if (es?.CurrentSelectedObject == SceneObject) es.SetSelectedObject(null);
    }

    protected void ApplyState(bool instant)
    {
        if (_transition != Transition.ColorTint || _targetGraphic is null || IsDestroyed) return;
        var c = Colors;
        var tint = CurrentSelectionState switch
        {
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Selected => c.SelectedColor,
            SelectionState.Disabled => c.DisabledColor,
            _ => c.NormalColor,
        } * c.ColorMultiplier;
        _targetGraphic.CrossFadeColor(tint, instant ? 0f : c.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }
}
