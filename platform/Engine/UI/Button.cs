namespace Platform.Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> on a click or a submit while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Devices.MouseButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        OnClick = new UiEvent();
    }
}
