using _Portable._Reference.Gameplay;
using Portable.Reference.Gameplay;

namespace Brask.Reference.Battle;

/// <summary>
/// A bot's attack parameters: for every attack of its prototype, one slot per parameter (missing keys read 0),
/// and one multiplier per parameter shared by all attacks, starting at 1. The battle reads multiplier times the
/// current attack's slot; rage and the room's damage factor change the multipliers, never the records.
/// </summary>
public sealed class AttackTable
{
    public const int SlotCount = (int)AttackParams.count;

    private readonly float[][] _slots;
    private readonly float[] _multipliers;

    public AttackTable(BotPrototypeRef prototype)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        var attacks = prototype.attacks;
        _slots = new float[attacks?.Count ?? 0][];
        for (var i = 0; i < _slots.Length; i++)
            _slots[i] = ToSlots(attacks![i]?.attacks);
        _multipliers = new float[SlotCount];
        Array.Fill(_multipliers, 1f);
    }

    // Missing keys give 0 and keys outside the slots are left out.
    private static float[] ToSlots(Dictionary<AttackParams, float>? parameters)
    {
        var slots = new float[SlotCount];
        if (parameters == null) return slots;
        foreach (var (key, value) in parameters)
            if (key >= 0 && key < AttackParams.count) slots[(int)key] = value;
        return slots;
    }

    /// <summary>Number of attacks, one per attack of the prototype.</summary>
    public int AttackCount => _slots.Length;

    /// <summary>The stored value of a parameter of one attack.</summary>
    public float Slot(int attack, AttackParams param) => _slots[attack][Index(param)];

    public float GetMultiplier(AttackParams param) => _multipliers[Index(param)];

    public void SetMultiplier(AttackParams param, float value) => _multipliers[Index(param)] = value;

    /// <summary>Multiplies a parameter's multiplier, as the room's damage factor and rage do.</summary>
    public void ScaleMultiplier(AttackParams param, float factor) => _multipliers[Index(param)] *= factor;

    /// <summary>The value the battle uses: the parameter's multiplier times the attack's slot.</summary>
    public float Value(int attack, AttackParams param) => _multipliers[Index(param)] * _slots[attack][Index(param)];

    private static int Index(AttackParams param) =>
        param is >= 0 and < AttackParams.count
            ? (int)param
            : throw new ArgumentOutOfRangeException(nameof(param), param, "Attack parameters have slots 0 to 15 only");
}
