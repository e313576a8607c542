/*
 * Stores weapon stats by slot, the slot being the WeaponStats number. AddValue fills a slot once
 * and sets its occupancy bit, multipliers gather separately, and a reader chooses GetValue for the
 * raw number or GetOverridedValue for the product.
 */
using Portable.Reference.Weapons;

namespace Brask.Game.Battle.Weapons;

/// <summary>A multiplier that several contributions combine into by product; 1 when made.</summary>
public sealed class MultiplierConfigurationModifier
{
    float _value = 1f;

    public void SetValue(float value) => _value = value;

    /// <summary>
    /// Factors compound: 1.2 and then 1.5 give 1.8.
    /// </summary>
    public void AddValue(float value) => _value *= value;

    public float GetValue() => _value;
}

/// <summary>One value per weapon stat with an occupancy bit and a multiplier per slot.</summary>
public class WeaponConfigurationModifier
{
    /// <summary>One bit per slot, 32 slots to a word.</summary>
    public sealed class FlagHolderUint
    {
        readonly int _valueBitSize = 32;
        readonly uint[] _flags;

        /// <summary>
        /// Rounds up to whole words: 59 slots need (59 + 31) / 32 = 2.
        /// </summary>
        public FlagHolderUint(int count) => _flags = new uint[(count + _valueBitSize - 1) / _valueBitSize];

        public int WordCount => _flags.Length;

        /// <summary>
        /// Slot 40 is bit 8 of word 1.
        /// </summary>
        public bool Get(int index) => (_flags[index / _valueBitSize] & (1u << (index % _valueBitSize))) != 0;

        public void Set(int index) => _flags[index / _valueBitSize] |= 1u << (index % _valueBitSize);
    }

    /// <summary>
    /// Each WeaponStats number used as a key must lie below this, or the arrays are indexed out of
    /// range.
    /// </summary>
    public const int StatCount = 59;

    protected readonly float[] _values = new float[StatCount];
    protected readonly FlagHolderUint _occupiedValues = new(StatCount);
    protected readonly MultiplierConfigurationModifier[] _multipliers = Enumerable.Range(0, StatCount).Select(_ => new MultiplierConfigurationModifier()).ToArray();

    public void AddValue(WeaponStats key, float value)
    {
        var i = (int)key;
        // A second value for a stat is refused, so a duplicate surfaces rather than overwriting
        // the first.
        if (_occupiedValues.Get(i)) throw new InvalidOperationException("value " + key + " have been already addded");
        _values[i] = value;
        _occupiedValues.Set(i);
    }

    public bool HasValue(WeaponStats key) => _occupiedValues.Get((int)key);

    public float GetValue(WeaponStats key) => _values[(int)key];

    public float GetOverridedValue(WeaponStats key) => _values[(int)key] * _multipliers[(int)key].GetValue();

    public void AddMultiplierValue(WeaponStats key, float value) => _multipliers[(int)key].AddValue(value);
}
