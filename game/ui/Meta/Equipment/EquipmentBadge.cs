/*
 * Turns the badges model into one badge mark for each place in the equipment UI that shows one.
 * The static builders join the meta model's change signal, and for slots and fusion entries also
 * the entry's own state, to a rule that yields a single EquipmentBadgeKind. The constructor keeps
 * the latest kind and derives four boolean streams from it, so at most one of them stands at true.
 * Disposing the badge ends its subscription to the models.
 */
using Brask.Game.Meta.Model;
using Brask.Ivra;
using R3;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>Where an equipment badge stands, which decides what it reports.</summary>
public enum EquipmentBadgeContext
{
    LandingScreenInventoryButton = 0,
    EquipmentScreenFusionButton = 1,
    InventoryItems = 2,
    ItemDetailsDialogLevelUp = 3,
    ItemDetailsDialogEquip = 4,
}

/// <summary>
/// None is the zero value and also the seed of a new badge, so a badge whose source has not emitted
/// shows nothing.
/// </summary>
public enum EquipmentBadgeKind
{
    None,
    Attention,
    RecommendedToEquip,
    LevelUpReady,
    FusionAvailable,
}

/// <summary>
/// The equipment screens' badge: one active kind, recomputed from the badges model on every models' change. The hub's
/// badge view model serves the same four marks.
/// </summary>
public sealed class EquipmentBadge : WithCompositeDisposable
{
    private readonly ReadOnlyReactiveProperty<EquipmentBadgeKind> _kind;

    public EquipmentBadge(Observable<EquipmentBadgeKind> kind)
    {
        // The property subscribes to the source here, not when a view binds. Model changes that
        // leave the kind as it was are dropped before they reach the property.
        _kind = kind.DistinctUntilChanged().ToReadOnlyReactiveProperty(EquipmentBadgeKind.None);
        Add(_kind);
        // Each flag is selected from the property, so a late subscriber gets the current state at
        // once. The flags themselves are not filtered for repeats: a step from LevelUpReady to
        // FusionAvailable sends isAttention another false.
        isAttention = _kind.Select(k => k == EquipmentBadgeKind.Attention);
        isRecommendedToEquip = _kind.Select(k => k == EquipmentBadgeKind.RecommendedToEquip);
        isLevelUpReady = _kind.Select(k => k == EquipmentBadgeKind.LevelUpReady);
        isFusionAvailable = _kind.Select(k => k == EquipmentBadgeKind.FusionAvailable);
    }

    public ReadOnlyReactiveProperty<EquipmentBadgeKind> kind => _kind;
    public Observable<bool> isAttention { get; }
    public Observable<bool> isRecommendedToEquip { get; }
    public Observable<bool> isLevelUpReady { get; }
    public Observable<bool> isFusionAvailable { get; }

    /// <summary>
    /// The badges model is read again inside the lambda on every change. The instance id matters
    /// only to the inventory and item details contexts; the landing and fusion buttons ask about
    /// any item and ignore it.
    /// </summary>
    public static EquipmentBadge For(IMetaModel meta, EquipmentBadgeContext context, long instanceId) =>
        new(meta.changed.Select(_ => Kind(meta.badgesModel, context, instanceId)));

    /// <summary>
    /// The landing button's order is a priority: with one item ready to level up and another ready
    /// to fuse, it reports LevelUpReady. The item details contexts ask the same per-item questions
    /// as the other badges but answer with Attention, so one recommended item gives
    /// RecommendedToEquip in the list and Attention on the equip button. An unlisted context gives
    /// None.
    /// </summary>
    public static EquipmentBadgeKind Kind(IBadgesModel badges, EquipmentBadgeContext context, long id) => context switch
    {
        EquipmentBadgeContext.LandingScreenInventoryButton =>
            badges.levelUpBadgesModel.IsAnyLevelUpReady() ? EquipmentBadgeKind.LevelUpReady
            : badges.equipBadgesModel.IsAnyRecommendedToEquip() ? EquipmentBadgeKind.RecommendedToEquip
            : badges.fusionBadgesModel.IsAnyFusionAvailable() ? EquipmentBadgeKind.FusionAvailable
            : EquipmentBadgeKind.None,
        EquipmentBadgeContext.EquipmentScreenFusionButton =>
            badges.fusionBadgesModel.IsAnyFusionAvailable() ? EquipmentBadgeKind.FusionAvailable : EquipmentBadgeKind.None,
        EquipmentBadgeContext.InventoryItems =>
            badges.equipBadgesModel.IsRecommendedToEquip(id) ? EquipmentBadgeKind.RecommendedToEquip : EquipmentBadgeKind.None,
        EquipmentBadgeContext.ItemDetailsDialogLevelUp =>
            badges.levelUpBadgesModel.IsLevelUpReady(id) ? EquipmentBadgeKind.Attention : EquipmentBadgeKind.None,
        EquipmentBadgeContext.ItemDetailsDialogEquip =>
            badges.equipBadgesModel.IsRecommendedToEquip(id) ? EquipmentBadgeKind.Attention : EquipmentBadgeKind.None,
        _ => EquipmentBadgeKind.None,
    };

    /// <summary>A slot's badge: level-up ready while the slot holds a level-up-ready instance.</summary>
    public static EquipmentBadge ForSlot(IMetaModel meta, Observable<(bool filled, long id)> contents) =>
        new(meta.changed.CombineLatest(contents, (_, c) => c.filled && meta.badgesModel.levelUpBadgesModel.IsLevelUpReady(c.id)
            ? EquipmentBadgeKind.LevelUpReady : EquipmentBadgeKind.None));

    /// <summary>A fusion list entry's badge: fusion available while the item is neither target, component nor locked.</summary>
    public static EquipmentBadge ForFusionDialog(IMetaModel meta, Observable<bool> isTarget, Observable<bool> isComponent, Observable<bool> isLocked, long id) =>
        new(meta.changed.CombineLatest(isTarget, isComponent, isLocked, (_, t, c, l) =>
            !t && !c && !l && meta.badgesModel.fusionBadgesModel.IsAnyFusionAvailableFor(id) ? EquipmentBadgeKind.FusionAvailable : EquipmentBadgeKind.None));
}
