/*
 * Turns the meta model's state into the small markers shown on hub buttons, equipment cards, quest
 * pools and talents. Each view model listens to the meta model's change stream and asks its badge,
 * quest or progression models again on every signal, so no result is stored between changes except
 * the current equipment badge. Equipment badges come from one of three sources (a context, a
 * fusion-dialog card or an equipment slot), and all of them pass through one private constructor
 * that splits a single badge value into four flags. The quest and talent view models each expose
 * one yes-or-no stream instead.
 */
using Brask.Game.Meta.Model;
using Brask.Ivra;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

public enum BadgeContexts
{
    LandingScreenInventoryButton = 0,
    EquipmentScreenFusionButton = 1,
    InventoryItems = 2,
    ItemDetailsDialogLevelUp = 3,
    ItemDetailsDialogEquip = 4,
}

/// <summary>
/// The instance id counts only for the item contexts; the landing button and the fusion button ask
/// about the whole inventory and ignore it.
/// </summary>
public delegate BadgeEquipmentViewModel BadgeEquipmentViewModelFactoryDelegate(BadgeContexts context, long instanceId);
public delegate BadgeEquipmentViewModel BadgeEquipmentViewModelForFusionDialogFactoryDelegate(Observable<bool> isSelectedMain,
    Observable<bool> isSelectedComponent, Observable<bool> isLocked, long instanceId);
/// <summary>
/// The pair is whether the slot holds an item and that item's instance id; the id is read only when
/// the first part is true.
/// </summary>
public delegate BadgeEquipmentViewModel BadgeEquipmentViewModelForEquipmentSlotFactoryDelegate(Observable<(bool, long)> contentInfo);
public delegate BadgeQuestsButtonViewModel BadgeQuestsButtonViewModelFactoryDelegate();
public delegate BadgeQuestsPoolViewModel BadgeQuestsPoolViewModelFactoryDelegate(QuestsPoolRef questsPoolRef);
public delegate BadgeTalentsViewModel BadgeTalentsViewModelFactoryDelegate();

/// <summary>The three builders of equipment badges the equipment screens use, as the meta scope registers them.</summary>
public sealed record EquipmentBadgeFactories(BadgeEquipmentViewModelFactoryDelegate context,
    BadgeEquipmentViewModelForFusionDialogFactoryDelegate fusionDialog, BadgeEquipmentViewModelForEquipmentSlotFactoryDelegate slot)
{
    /// <summary>The builders over a meta model, as the meta scope's rows build them.</summary>
    public static EquipmentBadgeFactories Over(IMetaModel meta) => new(
        (context, id) => new BadgeEquipmentViewModel(meta, context, id),
        (main, component, locked, id) => BadgeEquipmentViewModel.ForFusionDialog(meta, main, component, locked, id),
        content => BadgeEquipmentViewModel.ForEquipmentSlot(meta, content));
}

/// <summary>The one marker an equipment button or card shows: at most one of its four flags is on.</summary>
public sealed class BadgeEquipmentViewModel : WithCompositeDisposable
{
    /// <summary>
    /// One value rather than separate booleans, which is what keeps the four flags from being on
    /// together.
    /// </summary>
    public enum Badges
    {
        None = 0,
        Attention = 1,
        RecommendedToEquip = 2,
        LevelUpReady = 3,
        FusionAvailable = 4,
    }

    private BadgeEquipmentViewModel(Observable<Badges> badges)
    {
        // The property subscribes to the source at once and starts at None, so the flags have a
        // value even before the source sends its first. It passes on only a badge that differs
        // from the last one, so meta changes that leave the badge alone do not reach the flags.
        var active = badges.ToReadOnlyReactiveProperty(Badges.None);
        // Disposing the view model disposes the property, which ends its subscription to the meta
        // model.
        Add(active);
        badge = active;
        isAttention = active.Select(b => b == Badges.Attention);
        isRecommendedToEquip = active.Select(b => b == Badges.RecommendedToEquip);
        isLevelUpReady = active.Select(b => b == Badges.LevelUpReady);
        isFusionAvailable = active.Select(b => b == Badges.FusionAvailable);
    }

    /// <summary>The badge chosen by the context, on every meta change.</summary>
    public BadgeEquipmentViewModel(IMetaModel meta, BadgeContexts context, long instanceId)
        : this(meta.changed.Select(_ => ForContext(meta.badgesModel, context, instanceId)))
    {
    }

    internal ReadOnlyReactiveProperty<Badges> badge { get; }
    public Observable<bool> isAttention { get; }
    public Observable<bool> isRecommendedToEquip { get; }
    public Observable<bool> isLevelUpReady { get; }
    public Observable<bool> isFusionAvailable { get; }

    /// <summary>A fusion-dialog card: no badge while it is chosen or locked; nothing until every stream has a value.</summary>
    public static BadgeEquipmentViewModel ForFusionDialog(IMetaModel meta, Observable<bool> isSelectedMain, Observable<bool> isSelectedComponent,
        Observable<bool> isLocked, long instanceId) =>
        new(meta.changed.CombineLatest(isSelectedMain, isSelectedComponent, isLocked, (_, main, component, locked) =>
            main || component || locked ? Badges.None
            : meta.badgesModel.fusionBadgesModel.IsAnyFusionAvailableFor(instanceId) ? Badges.FusionAvailable : Badges.None));

    /// <summary>An equipment slot: level-up ready for the item it holds; an empty slot shows none.</summary>
    public static BadgeEquipmentViewModel ForEquipmentSlot(IMetaModel meta, Observable<(bool, long)> contentInfo) =>
        new(meta.changed.CombineLatest(contentInfo, (_, content) =>
            content.Item1 && meta.badgesModel.levelUpBadgesModel.IsLevelUpReady(content.Item2) ? Badges.LevelUpReady : Badges.None));

    /// <summary>First match wins: on the hub's button a ready level-up hides a recommended item and an available fusion.</summary>
    public static Badges ForContext(IBadgesModel badges, BadgeContexts context, long instanceId)
    {
        var levelUp = badges.levelUpBadgesModel;
        var equip = badges.equipBadgesModel;
        var fusion = badges.fusionBadgesModel;
        // With a recommended item and an available fusion but no ready level-up, the inventory
        // button gives RecommendedToEquip, while the fusion button gives FusionAvailable for the
        // same state. The two item-details contexts answer with Attention, so a view there must
        // bind isAttention, not isLevelUpReady or isRecommendedToEquip.
        return context switch
        {
            BadgeContexts.LandingScreenInventoryButton =>
                levelUp.IsAnyLevelUpReady() ? Badges.LevelUpReady
                : equip.IsAnyRecommendedToEquip() ? Badges.RecommendedToEquip
                : fusion.IsAnyFusionAvailable() ? Badges.FusionAvailable
                : Badges.None,
            BadgeContexts.EquipmentScreenFusionButton => fusion.IsAnyFusionAvailable() ? Badges.FusionAvailable : Badges.None,
            BadgeContexts.InventoryItems => equip.IsRecommendedToEquip(instanceId) ? Badges.RecommendedToEquip : Badges.None,
            BadgeContexts.ItemDetailsDialogLevelUp => levelUp.IsLevelUpReady(instanceId) ? Badges.Attention : Badges.None,
            BadgeContexts.ItemDetailsDialogEquip => equip.IsRecommendedToEquip(instanceId) ? Badges.Attention : Badges.None,
            _ => Badges.None,
        };
    }
}

public sealed class BadgeQuestsButtonViewModel : WithCompositeDisposable
{
    /// <summary>
    /// No subscription is held here: each subscriber runs the check for itself on every change and
    /// must dispose its own subscription.
    /// </summary>
    public BadgeQuestsButtonViewModel(IMetaModel meta) => canClaimAny = meta.changed.Select(_ => meta.quests.IsAnyQuestCompleted());

    public Observable<bool> canClaimAny { get; }
}

public sealed class BadgeQuestsPoolViewModel : WithCompositeDisposable
{
    /// <summary>
    /// Same as the quests button, but narrowed to one pool, so a completed quest in another pool
    /// does not light it.
    /// </summary>
    public BadgeQuestsPoolViewModel(IMetaModel meta, QuestsPoolRef questsPoolRef) =>
        canClaimAny = meta.changed.Select(_ => meta.quests.IsAnyQuestCompleted(questsPoolRef));

    public Observable<bool> canClaimAny { get; }
}

public sealed class BadgeTalentsViewModel : WithCompositeDisposable
{
    public BadgeTalentsViewModel(IMetaModel meta)
    {
        var progression = meta.progression;
        // True as soon as one talent passes all three tests: not yet purchased, available, and
        // purchasable now. An owned talent is dropped before the other two are asked, and an empty
        // talent list gives false.
        canBuyTalent = meta.changed.Select(_ => progression.GetAllTalents()
            .Any(t => !progression.IsTalentPurchased(t) && progression.IsTalentAvailable(t) && progression.CanPurchaseTalent(t)));
    }

    public Observable<bool> canBuyTalent { get; }
}
