/*
 * Keeps the buffs that carry a material in order of arrival and sends the last one's material to
 * the player's effect view. Each Execute first takes in new buffs, then collects the known ones
 * that have ended, and finally drops those. The view is touched only when the end of the list
 * changes.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Modifiers;

/// <summary>
/// Shows on the player's weapon the effect material of the latest arrived buff that still exists, whoever holds it.
/// </summary>
public sealed class BuffVFXSystem : IExecuteSystem
{
    public readonly record struct Buff(int EntityId, string MaterialName);

    readonly SuperContext _context;
    readonly IGroup<ModifiersEntity> _buffs;
    readonly List<Buff> _shown = new();
    // By creation index: pooled entity objects come back as new buffs.
    readonly Dictionary<int, ModifiersEntity> _known = new();
    readonly List<ModifiersEntity> _buffer = new();
    readonly List<int> _gone = new();

    public BuffVFXSystem(SuperContext context)
    {
        _context = context;
        _buffs = context.modifiersContext.GetGroup(ModifiersMatcher.Buff);
    }

    public IReadOnlyList<Buff> Entries => _shown;

    public void Execute()
    {
        foreach (var e in _buffs.GetEntities(_buffer))
        {
            // TryAdd doubles as the test for a new buff. Buffs without a material are remembered
            // too, so their record is read only once.
            if (!_known.TryAdd(e.creationIndex, e)) continue;
            var material = e.buff.modifierRef?.playerVFXMaterialName;
            if (string.IsNullOrEmpty(material)) continue;
            _shown.Add(new Buff(e.creationIndex, material));
            Show(material);
        }
        _gone.Clear();
        foreach (var (id, e) in _known)
            if (!e.isEnabled || e.creationIndex != id || !e.hasBuff) _gone.Add(id);
        foreach (var id in _gone)
        {
            _known.Remove(id);
            var index = _shown.FindIndex(b => b.EntityId == id);
            if (index < 0) continue;
            // With A and then B shown, losing A changes nothing, losing B brings A back, and
            // losing the final entry clears the material.
            var wasLast = index == _shown.Count - 1;
            _shown.RemoveAt(index);
            if (!wasLast) continue;
            if (_shown.Count > 0) Show(_shown[^1].MaterialName);
            else Hide();
        }
    }

    void Show(string material)
    {
        if (_context.uniqueEntity.hasPlayerVFX) _context.uniqueEntity.playerVFX.playerVFX?.SetMaterial(material);
    }

    void Hide()
    {
        if (_context.uniqueEntity.hasPlayerVFX) _context.uniqueEntity.playerVFX.playerVFX?.SetMaterial(null);
    }
}
