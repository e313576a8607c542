using Brask.Game.Services.Localization;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.UI;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>
/// One card of the ability choice: name, description and icon, and the button that picks it. Its animator plays the
/// "Show" and "Select" animations; the end of "Select" reports the pick.
/// </summary>
public sealed class SelectAbilityDialogItem : Behaviour
{
    private static readonly int ShowTrigger = Animator.StringToHash("Show");
    private static readonly int SelectTrigger = Animator.StringToHash("Select");

    public Button? _button;
    public Label? _name;
    public Label? _description;
    public Image? _image;

    private AbilityRef? _abilityRef;
    private Action<SelectAbilityDialogItem>? _onSelected;
    private ILocalization? _localization;
    private Action? _onSelectAnimationCompleted;
    private bool _interactive;

    public AbilityRef? AbilityRef => _abilityRef;

    public bool interactive => _interactive;

    public void Init(AbilityRef ability, Action<SelectAbilityDialogItem> onSelected, ILocalization localization)
    {
        _abilityRef = ability;
        _onSelected = onSelected;
        _localization = localization;
        if (_name is not null)
            _name.Text = LocalizationExtensions.GetStringSafe(localization, new LocalizedStringId(ability.name!, ""));
        if (_description is not null) _description.Text = global::Common.ModifiersHelper.GenerateDescription(ability.description!, ability.modifiers!, localization);
        if (_image is not null) _image.Sprite = ResourceManager.LoadSprite(ability.image!);
        _button?.OnClick.AddListener(OnClick);
    }

    public void SetInteractive(bool value) => _interactive = value;

    /// <summary>The card's appearance.</summary>
    public void Show() => SceneObject.GetComponent<Animator>()?.SetTrigger(ShowTrigger);

    public void PlaySelectedAnimation(Action onCompleted)
    {
        _onSelectAnimationCompleted = onCompleted;
        SceneObject.GetComponent<Animator>()?.SetTrigger(SelectTrigger);
    }

    /// <summary>The end of the "Select" animation.</summary>
    public void OnSelectionAnimationCompleted()
    {
        var callback = _onSelectAnimationCompleted;
        _onSelectAnimationCompleted = null;
        callback?.Invoke();
    }

    /// <summary>A tap: ignored until the card is interactive.</summary>
    public void OnClick()
    {
        if (!_interactive) return;
        _onSelected?.Invoke(this);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnClick);
}
