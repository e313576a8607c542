namespace Brask.Reference.Battle;

/// <summary>
/// An effect caster's level and tier, one byte each; passed around packed in 16 bits with the level in the
/// low byte. Ordering compares the tier alone: two casters of one tier are equal in rank whatever their level.
/// </summary>
public readonly struct SpawnParameters : IEquatable<SpawnParameters>
{
    public SpawnParameters(byte level, byte tier)
    {
        this.level = level;
        this.tier = tier;
    }

    public byte level { get; }
    public byte tier { get; }

    public ushort Packed => (ushort)(level | (tier << 8));

    public static SpawnParameters FromPacked(ushort packed) => new((byte)(packed & 0xFF), (byte)(packed >> 8));

    public bool Equals(SpawnParameters other) => level == other.level && tier == other.tier;

    public override bool Equals(object? obj) => obj is SpawnParameters other && Equals(other);

    public override int GetHashCode() => Packed;

    public override string ToString() => $"(level={level} tier={tier})";

    public static bool operator <=(SpawnParameters left, SpawnParameters right) => left.tier <= right.tier;

    public static bool operator >=(SpawnParameters left, SpawnParameters right) => left.tier >= right.tier;
}
