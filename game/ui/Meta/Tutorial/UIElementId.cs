/*
 * Builds value keys for menu elements, so that code marking an element and code asking about it
 * can meet at one counter without sharing a key object. UIElementIdFactory pairs a fixed name with
 * a hash drawn from an instance number, a record's id or the record object itself. Marking and
 * asking should use the same factory method with the same argument, otherwise the keys can differ
 * and the mark is not found.
 */
using System.Runtime.CompilerServices;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Game.Ui.Meta.Tutorial;

/// <summary>The key of a marked menu element: a fixed name and a hash part that tells instances apart.</summary>
public readonly struct UIElementId : IEquatable<UIElementId>
{
    private readonly string? _name;
    private readonly int _hash;

    public UIElementId(string? name, int hash)
    {
        _name = name;
        _hash = hash;
    }

    public string? name => _name;
    public int hash => _hash;

    public bool Equals(UIElementId other) => string.Equals(_name, other._name, StringComparison.Ordinal) && _hash == other._hash;

    public override bool Equals(object? obj) => obj is UIElementId other && Equals(other);

    /// <summary>
    /// The null branch keeps a default id usable as a dictionary key. The string part can change
    /// from one process run to the next, so this value must not be stored.
    /// </summary>
    public override int GetHashCode() => _name is null ? _hash : unchecked(StringComparer.Ordinal.GetHashCode(_name) * 397) ^ _hash;

    public static bool operator ==(UIElementId a, UIElementId b) => a.Equals(b);
    public static bool operator !=(UIElementId a, UIElementId b) => !a.Equals(b);

    public override string ToString() => $"{_name}_{_hash}";
}

/// <summary>
/// The navigator counts each marker separately, so one element can be Highlighted and Hidden at
/// once, and releasing one leaves the other.
/// </summary>
public enum UIMarker
{
    Highlighted = 0,
    Visible = 1,
    Selected = 2,
    Hidden = 3,
}

/// <summary>
/// The default value is Customers, not Home, so a holder that should start on Home has to set it.
/// </summary>
public enum MainMenuTab
{
    Customers = 0,
    Home = 1,
    Quests = 2,
    Regions = 3,
}

/// <summary>The menu's element ids: every id has a fixed name; the hash part names the instance.</summary>
public static class UIElementIdFactory
{
    private static UIElementId Plain(string name) => new(name, 0);
    /// <summary>
    /// Keeps the low 32 bits: 5 and 4294967301 (5 plus 2 to the 32nd) both give 5. The unchecked
    /// cast lets large numbers wrap instead of throwing.
    /// </summary>
    private static UIElementId Low32(string name, long instanceId) => new(name, unchecked((int)instanceId));
    /// <summary>
    /// Mixes the high half into the low one: 4294967301 has halves 1 and 5 and gives 5 ^ 1 = 4,
    /// while numbers from 0 to 2147483647 come out unchanged, as in Low32.
    /// </summary>
    private static UIElementId Folded64(string name, long instanceId) => new(name, unchecked((int)instanceId ^ (int)(instanceId >> 32)));
    /// <summary>
    /// A null record gives 0, the same key as a plain id of that name. Two record objects with
    /// equal ids give equal keys, unlike Identity.
    /// </summary>
    private static UIElementId RecordId(string name, EntityRef? record) => new(name, record?.id.GetHashCode() ?? 0);
    // Reference records define no hash of their own: such an id equals only ids built from the same loaded record.
    private static UIElementId Identity(string name, object? record) => new(name, record is null ? 0 : RuntimeHelpers.GetHashCode(record));

    public static UIElementId EquipmentScreen() => Plain("EquipmentScreen");
    public static UIElementId TalentsScreen() => Plain("TalentsScreen");
    public static UIElementId FusionScreen() => Plain("FusionScreen");
    public static UIElementId FusionButton() => Plain("FusionButton");
    public static UIElementId CommitFusionButton() => Plain("CommitFusionButton");
    public static UIElementId CommitFusionReady() => Plain("CommitFusionReady");
    public static UIElementId FusionTargetSelection(long instanceId) => Folded64("FusionTargetSelection", instanceId);
    public static UIElementId FusionTargetSlotEmpty() => Plain("FusionTargetSlotEmpty");
    public static UIElementId FusionComponentsReady(long instanceId) => Folded64("FusionComponentsReady", instanceId);
    public static UIElementId LandingScreenButtonEquipment() => Plain("LandingScreenButtonEquipment");
    public static UIElementId EquipmentSlot(EquipmentSlotRef? slot) => Identity("EquipmentSlot", slot);
    public static UIElementId EquipmentItem(long instanceId) => Low32("EquipmentItem", instanceId);
    public static UIElementId FusionComponentsItem(long instanceId) => Low32("FusionComponentsItem", instanceId);
    public static UIElementId EquipmentItemDetailsDialog(long instanceId) => Low32("EquipmentItemDetailsDialog", instanceId);
    /// <summary>
    /// Separate from the per-item dialog id above: marking one does not mark the other, so a dialog
    /// that should answer to both needs two marks.
    /// </summary>
    public static UIElementId EquipmentAnyItemDetailsDialog() => Plain("EquipmentAnyItemDetailsDialog");
    public static UIElementId EquipmentItemEquipButton() => Plain("EquipmentItemEquipButton");
    public static UIElementId EquipmentItemMaxUpgradeButton() => Plain("EquipmentItemMaxUpgradeButton");
    public static UIElementId EquipmentItemCloseButton() => Plain("EquipmentItemCloseButton");
    public static UIElementId LandingScreenButtonTalents() => Plain("LandingScreenButtonTalents");
    public static UIElementId TalentItem(TalentRef? talent) => RecordId("TalentItem", talent);
    public static UIElementId TalentTooltip(TalentRef? talent) => RecordId("TalentTooltip", talent);
    public static UIElementId TalentsScreenBackButton() => Plain("TalentsScreenBackButton");
    public static UIElementId ChestDistributor(ChestDistributorRef? distributor) => Identity("ChestDistributor", distributor);
    public static UIElementId DailyQuest(QuestRef? quest) => Identity("DailyQuest", quest);
    public static UIElementId LandingScreenButtonPlay() => Plain("LandingScreenButtonPlay");
    public static UIElementId LandingScreen() => Plain("LandingScreen");
    public static UIElementId RewardFanfare() => Plain("RewardFanfare");
    public static UIElementId CurrencyBar() => Plain("CurrencyBar");
    public static UIElementId LivesBar() => Plain("LivesBar");
    public static UIElementId LandingScreenButtonQuests() => Plain("LandingScreenButtonQuests");
    public static UIElementId TutorialActive() => Plain("TutorialActive");
    /// <summary>
    /// With a null step this equals the id from the overload without arguments, since both carry
    /// hash 0.
    /// </summary>
    public static UIElementId TutorialActive(TutorialMetaStepRef? step) => RecordId("TutorialActive", step);
}
