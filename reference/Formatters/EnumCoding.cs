namespace Brask.Reference;

/// <summary>Helpers of the generated enumeration formatters, which store every value in 16 bits.</summary>
public static class EnumCoding
{
    /// <summary>
    /// The value as 16 bits. A value outside -32768..32767 is refused rather than cut down, since cutting would
    /// store a different value without a word.
    /// </summary>
    public static short ToInt16(Type enumType, long value) =>
        value is < short.MinValue or > short.MaxValue
            ? throw new InvalidOperationException($"{enumType.Name} value {value} does not fit the 16 bits the reference format stores")
            : (short)value;
}
