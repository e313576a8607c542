namespace OrderedCollections.Internal;

/// <summary>
/// Scratch bit set of the set algebra, one bit per slot, over words the caller provides: on its stack when few,
/// else in a heap array. The caller zeroes the words. Positions outside the words are ignored.
/// </summary>
internal ref struct BitHelper
{
    private const byte MarkedBitFlag = 1;
    private const byte IntSize = 32;

    private readonly int m_length;
    private readonly Span<int> m_arrayPtr;
    private readonly int[]? m_array;
    private readonly bool useStackAlloc;

    /// <summary>Over stack memory.</summary>
    public BitHelper(Span<int> stackWords, int length)
    {
        m_arrayPtr = stackWords;
        m_length = length;
        useStackAlloc = true;
    }

    /// <summary>Over a heap array.</summary>
    public BitHelper(int[] words, int length)
    {
        m_array = words;
        m_length = length;
        useStackAlloc = false;
    }

    private readonly Span<int> Words => useStackAlloc ? m_arrayPtr : m_array;

    public readonly bool UsesStack => useStackAlloc;

    public void MarkBit(int bitPosition)
    {
        var index = bitPosition / IntSize;
        if (index < m_length && index >= 0) Words[index] |= MarkedBitFlag << (bitPosition % IntSize);
    }

    public readonly bool IsMarked(int bitPosition)
    {
        var index = bitPosition / IntSize;
        if (index < m_length && index >= 0) return (Words[index] & (MarkedBitFlag << (bitPosition % IntSize))) != 0;
        return false;
    }

    /// <summary>Words needed for <paramref name="n"/> bits.</summary>
    public static int ToIntArrayLength(int n) => n > 0 ? (n - 1) / IntSize + 1 : 0;
}
