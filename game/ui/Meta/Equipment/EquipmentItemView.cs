using System.Globalization;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>
/// Draws an equipment card from code: the icon in its square or wide frame, the rarity background and marker, the
/// level, the fusion text and the category picture. Names, the level cap and the rarity's text colour are bound by
/// the dialogs that show them.
/// </summary>
public sealed class EquipmentItemView : View<EquipmentItemViewModel>
{
    public static readonly LocalizedStringId LID_EQUIPMENT_ITEM_LVL = new("LID_EQUIPMENT_ITEM_LVL", "");

    public CanvasGroup? _squareCanvasGroup;
    public Image? _squareImage;
    public CanvasGroup? _wideCanvasGroup;
    public Image? _wideImage;
    public Graphic? _rarityBackground;
    public Graphic? _rarityMarker;
    public SceneObject? _levelHost;
    public Label? _levelLabel;
    public Label? _levelText;
    public SceneObject? _fusionDescrHost;
    public Label? _fusionDescr;
    public Image? _categoryImage;

    public override void Bind(EquipmentItemViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The frames show or hide by their alpha only: their hit testing stays as it is.
        typedBinder.BindCanvasGroupToBool(viewModel.isSquareSpriteContainer, _squareCanvasGroup!, true, false, false, container);
        _squareImage!.Sprite = EquipmentIcons.For(viewModel.spritePath);
        typedBinder.BindCanvasGroupToBool(viewModel.isWideSpriteContainer, _wideCanvasGroup!, true, false, false, container);
        _wideImage!.Sprite = EquipmentIcons.For(viewModel.spritePath);
        typedBinder.BindImageObservableColor(viewModel.rarityColor, _rarityBackground!, container);
        typedBinder.BindImageObservableColor(viewModel.rarityMarkerColor, _rarityMarker!, container);
        typedBinder.BindActivityToObservableBool(viewModel.showLevel, _levelHost!, false, container);
        typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(LID_EQUIPMENT_ITEM_LVL), _levelLabel!, null, container);
        typedBinder.BindTextToObservable(viewModel.level.Select(l => l.ToString(CultureInfo.InvariantCulture)), _levelText!, container);
        typedBinder.BindActivityToObservableBool(viewModel.showFD, _fusionDescrHost!, false, container);
        typedBinder.BindTextToObservable(viewModel.fusionDescr, _fusionDescr!, container);
        _categoryImage!.Sprite = EquipmentIcons.For(viewModel.categoryIconPath);
    }
}
