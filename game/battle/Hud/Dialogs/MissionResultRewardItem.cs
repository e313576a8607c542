/*
 * Fills one reward card from a reference id and an amount. Init looks the id up and lets the
 * record's type pick the layout: a currency or currency drop takes the square icon, an equipment
 * drop the square or the wide one together with a localized name and a rarity colour. The two
 * static setters skip widgets that are not assigned, so a template may leave parts out.
 */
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

    public void Init(IReference reference, EntityRefId id, long amount, ILocalization? localization)
    {
        var record = reference.Get<EntityRef>(id);
        switch (record)
        {
            case CurrencyRef or CurrencyDropItemRef:
                // The cast runs just when the first attempt gives null, and the case pattern has
                // then already proved the record a currency drop.
                var currency = record as CurrencyRef ?? ((CurrencyDropItemRef)record).currency;
                SetSprite(_icon, currency?.icon);
                SetAlpha(_squareSpriteContainer, 1f);
                SetAlpha(_wideSpriteContainer, 0f);
                // A currency card is named by the reward entry's own id, in upper case, also for a currency drop.
                if (_name is not null) _name.Text = (id.id ?? "").ToUpperInvariant();
                if (_value is not null) _value.Text = amount.ToString(CultureInfo.InvariantCulture);
                return;
            case EquipmentDropItemRef equipment:
                var item = equipment.item!;
                // One container gets alpha 1 and the other 0, and the sprite goes to the visible
                // one while the hidden image's sprite is cleared.
                var wide = item.iconContainerType == EquipmentItemIconContainerTypes.Wide;
                SetAlpha(_squareSpriteContainer, wide ? 0f : 1f);
                SetAlpha(_wideSpriteContainer, wide ? 1f : 0f);
                SetSprite(wide ? _iconWide : _icon, item.iconPath);
                if ((wide ? _icon : _iconWide) is { } other) other.Sprite = null;
                if (_name is not null) _name.Text = localization!.GetString(new LocalizedStringId(item.itemNameLid ?? "", ""));
                // The colour belongs to the fusion step at the drop's own fusionLevel, used as the
                // index without an offset. A colour string that does not parse leaves the
                // background as the template has it.
                if (_background is not null && ColorUtility.TryParseHtmlString(item.fusionSteps![equipment.fusionLevel].rarity!.color, out var color))
                    _background.Color = color;
                if (_value is not null) _value.Text = amount.ToString(CultureInfo.InvariantCulture);
                return;
            default:
                // A lookup that gives null ends here too, since null matches no type pattern.
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Item {0} is not supported", record));
        }
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null) group.Alpha = alpha;
    }

    private static void SetSprite(Image? image, string? path)
    {
        if (image is not null) image.Sprite = ResourceManager.LoadSprite(path!);
    }
}
