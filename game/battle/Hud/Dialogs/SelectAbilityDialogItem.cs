using Brask.Game.Services.Localization;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.UI;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>
/// One card of the ability choice: name, description and icon, and the button that picks it. Its "Show" and
/// "Select" animations are short real-time fades; the end of "Select" reports the pick.
/// </summary>
public sealed class SelectAbilityDialogItem : Behaviour
{
    public const string ShowTrigger = "Show";
    public const string SelectTrigger = "Select";

    public Button? _button;
    public Label? _name;
    public Label? _description;
    public Image? _image;
    public CanvasGroup? _group;
    public float _selectDuration = 0.25f;

    private AbilityRef? _abilityRef;
    private Action<SelectAbilityDialogItem>? _onSelected;
    private ILocalization? _localization;
    private Action? _onSelectAnimationCompleted;
    private bool _interactive;
    private float _selectLeft = -1f;

    public AbilityRef? AbilityRef => _abilityRef;

    public bool interactive => _interactive;

    public bool isShown { get; private set; }

    public void Init(AbilityRef ability, Action<SelectAbilityDialogItem> onSelected, ILocalization? localization)
    {
        _abilityRef = ability;
        _onSelected = onSelected;
        _localization = localization;
        if (_name is not null)
            _name.Text = localization is null ? ability.name ?? "" : LocalizationExtensions.GetStringSafe(localization, new LocalizedStringId(ability.name ?? "", ""));
        if (_description is not null) _description.Text = global::Common.ModifiersHelper.GenerateDescription(ability.description, ability.modifiers, localization);
        // The icon from the resources, else the content's sprite set; one in neither is left out and the card shows without it.
        if (_image is not null && !string.IsNullOrEmpty(ability.image)
            && (ResourceManager.LoadSprite(ability.image) ?? Brask.Game.Ui.Meta.Icons.IconSprites.Find(ability.image)) is { } sprite)
        {
            _image.Sprite = sprite;
            _image.Color = Platform.Engine.Rendering.Color.White;
            _image.PreserveAspect = true;
        }
        _button?.OnClick.AddListener(OnClick);
        if (_group is not null) _group.Alpha = 0f;
    }

    public void SetInteractive(bool value) => _interactive = value;

    /// <summary>The card's appearance.</summary>
    public void Show()
    {
        isShown = true;
        if (_group is not null) _group.Alpha = 1f;
    }

    public void PlaySelectedAnimation(Action onCompleted)
    {
        _onSelectAnimationCompleted = onCompleted;
        _selectLeft = Math.Max(0f, _selectDuration);
        Transform.LocalScale = new System.Numerics.Vector3(1.08f, 1.08f, 1f);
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

    protected override void Update()
    {
        if (_selectLeft < 0f) return;
        _selectLeft -= Time.UnscaledDeltaTime;
        if (_selectLeft > 0f) return;
        _selectLeft = -1f;
        OnSelectionAnimationCompleted();
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnClick);
}
