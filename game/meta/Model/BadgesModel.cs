/*
 * Answers yes-or-no questions about equipment: whether it can be fused, can be levelled up, or is
 * worth equipping. BadgesModel keeps two frame caches, the full equipment list and the contents of
 * the slots, and hands itself to the level-up and equip parts as their shared data. The fusion
 * part needs neither list and asks the meta model directly. Reading a property builds its cache on
 * demand, so no update call has to come first. The equip recommendations are cached too and are
 * built from those two lists.
 */
using Brask.Ivra;
using Brask.Rules.Equipment;
using Portable.Reference;

namespace Brask.Game.Meta.Model;

public interface IBadgesCommonData
{
    List<(long id, EquipmentDescriptor descriptor)> allEquipment { get; }
    /// <summary>
    /// One entry per slot, empty ones included. Check occupied before using id or descriptor: an
    /// empty slot carries id 0 and the blank descriptor.
    /// </summary>
    List<(long id, EquipmentSlotRef slot, bool occupied, EquipmentDescriptor descriptor)> equippedEquipment { get; }
}

public interface IFusionBadgesModel
{
    bool IsAnyFusionAvailable();
    bool IsAnyAutoFusionAvailable();
    bool IsAnyFusionAvailableFor(long instanceId);
    bool IsFusionAvailable(long instanceId, long mainInstanceId, int slotNumber);
}

public interface ILevelUpBadgesModel
{
    bool IsAnyLevelUpReady();
    bool IsLevelUpReady(long instanceId);
}

public interface IEquipBadgesModel
{
    bool IsEquipped(long instanceId);
    bool IsAnyRecommendedToEquip();
    bool IsRecommendedToEquip(long instanceId);
}

public interface IBadgesModel : IDisposable
{
    IFusionBadgesModel fusionBadgesModel { get; }
    ILevelUpBadgesModel levelUpBadgesModel { get; }
    IEquipBadgesModel equipBadgesModel { get; }
}

/// <summary>The equipment badges, computed from the current state at most once per frame.</summary>
public sealed class BadgesModel : WithCompositeDisposable, IBadgesModel, IBadgesCommonData
{
    private readonly IMetaModel _meta;
    private readonly LazyFramedCache<List<(long, EquipmentDescriptor)>> _allEquipmentCache;
    private readonly LazyFramedCache<List<(long, EquipmentSlotRef, bool, EquipmentDescriptor)>> _equippedCache;

    /// <summary>
    /// Both caches exist before the nested models receive this object, and those only store the
    /// reference here. The same frame source goes to each cache, so the lists and the
    /// recommendations built from them age together.
    /// </summary>
    public BadgesModel(IMetaModel meta, Func<long>? frame = null)
    {
        _meta = meta;
        _allEquipmentCache = new(_ => _meta.equipment.GetEquipment(), frame);
        _equippedCache = new(UpdateEquippedCache, frame);
        fusionBadgesModel = new FusionBadgesModel(meta);
        levelUpBadgesModel = new LevelUpBadgesModel(meta, this);
        equipBadgesModel = new EquipBadgesModel(meta, this, frame);
    }

    public IFusionBadgesModel fusionBadgesModel { get; }
    public ILevelUpBadgesModel levelUpBadgesModel { get; }
    public IEquipBadgesModel equipBadgesModel { get; }
    public List<(long id, EquipmentDescriptor descriptor)> allEquipment => _allEquipmentCache.Value;
    public List<(long id, EquipmentSlotRef slot, bool occupied, EquipmentDescriptor descriptor)> equippedEquipment => _equippedCache.Value;

    /// <summary>
    /// Takes a list to reuse, or null to start a new one. Because it is cleared and refilled in
    /// place, a list handed out earlier may change later, so callers should read it at once and not
    /// keep it.
    /// </summary>
    private List<(long, EquipmentSlotRef, bool, EquipmentDescriptor)> UpdateEquippedCache(List<(long, EquipmentSlotRef, bool, EquipmentDescriptor)>? list)
    {
        list ??= new();
        list.Clear();
        foreach (var slot in _meta.equipment.GetEquipmentSlots())
        {
            var (occupied, id) = _meta.equipment.GetSlotContent(slot);
            if (!occupied)
            {
                list.Add((0, slot, false, EquipmentDescriptor.blank));
                continue;
            }
            // A slot that names an instance the equipment does not know is a broken state. The
            // exception stops every badge question that reads the slots, rather than letting one
            // work with a missing descriptor.
            if (!_meta.equipment.GetEquipmentInfo(id, out var d))
                throw new InvalidOperationException(string.Format("{0}.{1}() >> failed to find instance with id {2}", GetType().Name, "UpdateEquippedCache", id));
            list.Add((id, slot, true, d));
        }
        return list;
    }

    private sealed class FusionBadgesModel : IFusionBadgesModel
    {
        private readonly IMetaModel _meta;

        public FusionBadgesModel(IMetaModel meta) => _meta = meta;

        public bool IsAnyFusionAvailable() => _meta.equipment.AnyFusable(false);
        public bool IsAnyAutoFusionAvailable() => _meta.equipment.AnyFusable(true);
        public bool IsAnyFusionAvailableFor(long instanceId) => _meta.equipment.IsFusionReady(instanceId);
        public bool IsFusionAvailable(long instanceId, long mainInstanceId, int slotNumber) => _meta.equipment.IsValidComponents(instanceId, mainInstanceId, slotNumber);
    }

    private sealed class LevelUpBadgesModel : ILevelUpBadgesModel
    {
        private readonly IMetaModel _meta;
        private readonly IBadgesCommonData _common;

        public LevelUpBadgesModel(IMetaModel meta, IBadgesCommonData common)
        {
            _meta = meta;
            _common = common;
        }

        /// <summary>
        /// The occupied test comes first so that the placeholder id 0 of an empty slot is never
        /// asked about. The search stops at the first equipped item that is ready.
        /// </summary>
        public bool IsAnyLevelUpReady() => _common.equippedEquipment.Any(e => e.occupied && IsLevelUpReady(e.id));
        public bool IsLevelUpReady(long instanceId) => _meta.equipment.TryUplevelEquipment(instanceId, false);
    }

    private sealed class EquipBadgesModel : IEquipBadgesModel
    {
        private readonly IMetaModel _meta;
        private readonly IBadgesCommonData _common;
        private readonly LazyFramedCache<HashSet<long>> _isRecommendedToEquipCache;
        private readonly LazyFramedCache<bool> _isAnyRecommendedToEquipCache;

        public EquipBadgesModel(IMetaModel meta, IBadgesCommonData common, Func<long>? frame)
        {
            _meta = meta;
            _common = common;
            _isRecommendedToEquipCache = new(Build, frame);
            // Derived from the set's cache, so asking this question first also builds the set for
            // the questions about single items.
            _isAnyRecommendedToEquipCache = new(_ => _isRecommendedToEquipCache.Value.Count > 0, frame);
        }

        /// <summary>
        /// Compares each slot with all equipment and collects the ids worth equipping. It is a set
        /// because one item may suit several slots and must count once. The work grows with slots
        /// times items, which is why the result is cached and not computed per badge.
        /// </summary>
        private HashSet<long> Build(HashSet<long>? set)
        {
            set ??= new();
            set.Clear();
            var all = _common.allEquipment;
            if (all is null) return set;
            foreach (var slotted in _common.equippedEquipment)
                foreach (var (id, d) in all)
                {
                    if (d.itemRef is null || !_meta.equipment.IsSlotForEquipment(slotted.slot, d.itemRef)) continue;
                    // An empty slot recommends every item that fits it. An occupied one recommends
                    // only items of strictly higher fusion level: with level 2 in the slot, a
                    // fitting level 3 item is added and another level 2 item is not.
                    if (!slotted.occupied || (id != slotted.id && d.fusionLevel > slotted.descriptor.fusionLevel)) set.Add(id);
                }
            return set;
        }

        public bool IsEquipped(long instanceId) => _meta.equipment.isEquipped(instanceId);
        public bool IsAnyRecommendedToEquip() => _isAnyRecommendedToEquipCache.Value;
        public bool IsRecommendedToEquip(long instanceId) => _isRecommendedToEquipCache.Value.Contains(instanceId);
    }
}
