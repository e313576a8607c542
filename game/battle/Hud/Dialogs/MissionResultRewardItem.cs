using System.Globalization;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Platform.Engine;
using Platform.Engine.UI;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>One reward card of the mission result: a currency (or currency drop) or an equipment drop.</summary>
public sealed class MissionResultRewardItem : Platform.Engine.Behaviour
{
    public Image? _icon;
    public CanvasGroup? _squareSpriteContainer;
    public Image? _iconWide;
    public CanvasGroup? _wideSpriteContainer;
    public Image? _background;
    public Label? _name;
    public Label? _value;

    private readonly List<IDisposable> _bindings = new();

    public void Init(IReference reference, EntityRefId id, long amount, ILocalization? localization)
    {
        var record = reference.Get<EntityRef>(id);
        switch (record)
        {
            case CurrencyRef or CurrencyDropItemRef:
                var currency = record as CurrencyRef ?? ((CurrencyDropItemRef)record).currency;
                SetSprite(_icon, currency?.icon);
                SetAlpha(_squareSpriteContainer, 1f);
                SetAlpha(_wideSpriteContainer, 0f);
                // A currency card is named by the reward entry's own id, in upper case, also for a currency drop.
                DisposeBindings();
                if (_name is not null) _name.Text = (id.id ?? "").ToUpperInvariant();
                if (_value is not null) _value.Text = amount.ToString(CultureInfo.InvariantCulture);
                return;
            case EquipmentDropItemRef equipment:
                var item = equipment.item;
                var wide = item?.iconContainerType == EquipmentItemIconContainerTypes.Wide;
                SetAlpha(_squareSpriteContainer, wide ? 0f : 1f);
                SetAlpha(_wideSpriteContainer, wide ? 1f : 0f);
                SetSprite(wide ? _iconWide : _icon, item?.iconPath);
                if ((wide ? _icon : _iconWide) is { } other) other.Sprite = null;
                var steps = item?.fusionSteps;
                var html = steps is not null && equipment.fusionLevel >= 0 && equipment.fusionLevel < steps.Length ? steps[equipment.fusionLevel]?.rarity?.color : null;
                if (_background is not null && ColorUtility.TryParseHtmlString(html, out var color)) _background.Color = color;
                break;
            default:
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Item {0} is not supported", record));
        }
        // An equipment card names its item in the player's language and shows the amount.
        DisposeBindings();
        RewardCardText.Bind(RewardCardText.Of(record, amount), _name, _value, localization, "", _bindings);
    }

    protected override void OnDestroy() => DisposeBindings();

    private void DisposeBindings()
    {
        foreach (var binding in _bindings) binding.Dispose();
        _bindings.Clear();
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null) group.Alpha = alpha;
    }

    // An icon that is not among the resources is left out.
    private static void SetSprite(Image? image, string? path)
    {
        if (image is null || string.IsNullOrEmpty(path)) return;
        image.Sprite = ResourceManager.LoadSprite(path) ?? Brask.Game.Ui.Meta.Icons.IconSprites.Find(path);
    }
}

/// <summary>
/// The result screen's animation, scripted: the opening raises "meta shown", a level animation raises "ready to
/// change" and then "completed", the end of the bar raises "tap shown", and "ShowRewards" opens the rewards panel.
/// Delays count real time.
/// </summary>
public sealed class MissionResultAnimator : Platform.Engine.Behaviour
{
    public float _openDelay = 0.4f;
    public float _levelHalf = 0.25f;
    public float _tapDelay = 0.3f;
    public SceneObject? _rewardsPanel;

    private readonly List<(float at, Action action)> _scheduled = new();
    private MissionResultScreen? _screen;

    public SceneObject? rewardsPanel => _rewardsPanel;

    protected override void Start()
    {
        _screen = SceneObject.GetComponent<MissionResultScreen>();
        Schedule(_openDelay, () => _screen?.OnMetaShown());
    }

    public void SetTrigger(string name)
    {
        switch (name)
        {
            case MissionResultScreen.AnimateLevelTriggerName:
                Schedule(_levelHalf, () => _screen?.OnMetaLevelReadyToChange());
                Schedule(2 * _levelHalf, () => _screen?.OnMetaLevelAnimationCompleted());
                break;
            case MissionResultScreen.MetaAnimationCompletedTriggerName:
                Schedule(_tapDelay, () => _screen?.OnTapShown());
                break;
            case MissionResultScreen.ShowRewardsTriggerName:
                // The panel's own button is the way on from here: the tap hint would tell the player to click elsewhere.
                _screen?._tapToContinue?.SceneObject.SetActive(false);
                _rewardsPanel?.SetActive(true);
                break;
        }
    }

    private void Schedule(float delay, Action action) => _scheduled.Add((Platform.Engine.Time.UnscaledTime + delay, action));

    protected override void Update()
    {
        var now = Platform.Engine.Time.UnscaledTime;
        for (var i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].at > now) continue;
            var action = _scheduled[i].action;
            _scheduled.RemoveAt(i--);
            action();
        }
    }
}
