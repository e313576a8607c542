using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Rules.Equipment;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

public delegate IDisposable EquipmentRecommendationBannerViewModelFactory();

/// <summary>
/// Recommends one unworn item that fits an empty slot or beats the fusion level of the item in a fitting slot; a tap
/// opens the equipment screen with that item's details.
/// </summary>
public class EquipmentRecommendationBannerViewModel : WithCompositeDisposable
{
    private readonly IEquipmentMetaModel _equipment;
    private readonly ShowEquipmentScreen _showEquipmentScreen;
    private readonly ShowItemDetailsDialog _showItemDetails;
    private readonly ReadOnlyReactiveProperty<Recommendation> _recommendation;
    private readonly GatedCommand<Unit> _onClicked = new();

    /// <param name="itemFactory">The card of an owned item (the equipment item view model).</param>
    public EquipmentRecommendationBannerViewModel(IMetaModel meta, Func<long, object> itemFactory, ShowEquipmentScreen showEquipmentScreen,
        ShowItemDetailsDialog showItemDetails)
    {
        _equipment = meta.equipment;
        _showEquipmentScreen = showEquipmentScreen;
        _showItemDetails = showItemDetails;
        _recommendation = meta.changed.Select(_ => Recommend(_equipment)).ToReadOnlyReactiveProperty(Recommendation.None);
        Add(_recommendation);
        Add(_onClicked);
        Add(_onClicked.Subscribe(_ => OnClicked()));
        recommendedItem = _recommendation.Select(r => r.descriptor.itemRef is null ? null : itemFactory(r.id));
        isEnabled = _recommendation.Select(r => r.descriptor.itemRef is not null);
        recommendationLid = _recommendation.Select(r =>
            new LocalizedStringId(r.descriptor.itemRef?.category?.recommendedBannerLid ?? "", ""));
    }

    public readonly record struct Recommendation(long id, EquipmentDescriptor descriptor)
    {
        public static readonly Recommendation None = new(0, new EquipmentDescriptor(null, 0, 0));
    }

    public Observable<object?> recommendedItem { get; }
    public Observable<bool> isEnabled { get; }
    public Observable<LocalizedStringId> recommendationLid { get; }
    public GatedCommand<Unit> onClicked => _onClicked;

    protected virtual void OnClicked()
    {
        _equipment.SetMetaBannerState(1);
        var current = _recommendation.CurrentValue;
        if (current.descriptor.itemRef is null) return;
        _ = _showEquipmentScreen(DialogsStack.common, CancellationToken.None);
        _ = _showItemDetails(current.id, DialogsStack.common, CancellationToken.None);
    }

    public static Recommendation Recommend(IEquipmentMetaModel equipment)
    {
        var slots = equipment.GetEquipmentSlots().Select(slot =>
        {
            var (equipped, id) = equipment.GetSlotContent(slot);
            var descriptor = equipped && equipment.GetEquipmentInfo(id, out var d) ? d : EquipmentDescriptor.blank;
            return (slot, equipped, id, descriptor);
        }).ToList();
        var candidates = new List<Recommendation>();
        foreach (var (id, descriptor) in equipment.GetEquipment())
        {
            foreach (var (slot, equipped, slotItem, slotDescriptor) in slots)
            {
                if (equipped && slotItem == id) break;
                if (descriptor.itemRef is null || !equipment.IsSlotForEquipment(slot, descriptor.itemRef)) continue;
                if (!equipped || slotDescriptor.fusionLevel < descriptor.fusionLevel)
                {
                    candidates.Add(new Recommendation(id, descriptor));
                    break;
                }
            }
        }
        return candidates
            .OrderByDescending(c => c.descriptor.itemRef?.category?.sortingOrder ?? 0)
            .ThenByDescending(c => c.descriptor.fusionLevel)
            .ThenByDescending(c => c.descriptor.upgradeLevel)
            .ThenByDescending(c => c.descriptor.itemRef?.sortingOrder ?? 0)
            .FirstOrDefault(Recommendation.None);
    }
}

/// <summary>
/// One perk row of the item details and fusion-success dialogs: its description filled with its modifiers' values,
/// its rarity colour, and an active or locked icon, all fixed when it is made.
/// </summary>
public sealed class PerkViewModel : WithCompositeDisposable
{
    public const string ActiveIcon = "Assets/Content/UI/Textures/ui_icon_popup_rarity_arrow.png";
    public const string LockedIcon = "Assets/Content/UI/Textures/ui_icon_lock.png";

    public PerkViewModel(EquipmentPerkRef perk, ILocalization localization, bool isActive)
    {
        this.isActive = isActive;
        Add(iconPath = new ReactiveProperty<string>(isActive ? ActiveIcon : LockedIcon));
        Add(description = new ReactiveProperty<string>(global::Common.ModifiersHelper.GenerateDescription(perk.descriptionLid!, perk.modifiers!, localization)));
        Add(rarityColor = new ReactiveProperty<Color>(GetRarityColor(perk)));
    }

    public bool isActive { get; }
    public ReadOnlyReactiveProperty<string> iconPath { get; }
    public ReadOnlyReactiveProperty<string> description { get; }
    public ReadOnlyReactiveProperty<Color> rarityColor { get; }

    /// <summary>The rarity's HTML colour; opaque magenta when it does not parse.</summary>
    public static Color GetRarityColor(EquipmentPerkRef perk) =>
        ColorUtility.TryParseHtmlString(perk.rarity?.color, out var color) ? color : new Color(1, 0, 1, 1);
}

/// <summary>
/// Dims the fusion dialog's projected result while the fusion cannot be committed: the canvas group's alpha is 1
/// while it can, else <paramref name="disabledAlpha"/> (0.5 unless a template sets another).
/// </summary>
public static class FusionResultDimming
{
    public const float DefaultDisabledAlpha = 0.5f;

    public static IDisposable Bind(Observable<bool> canCommitFusion, CanvasGroup resultAlphaCG, float disabledAlpha = DefaultDisabledAlpha) =>
        canCommitFusion.Subscribe(can => resultAlphaCG.Alpha = can ? 1f : disabledAlpha);
}
