namespace Ostra.Pravik.Core;

/// <summary>
/// Deterministic lagged subtractive generator (lags 97 and 33): the whole sequence follows from the seed, so the
/// client and the server draw the same numbers.
/// </summary>
public class Randomizer
{
    public const int A = 97;
    public const int B = 33;
    private const int Size = 98;
    private const int RegenerateDraws = 10000;

    private readonly int[] _array;
    private int _step;

    public Randomizer(int sid) : this(sid, true)
    {
    }

    public Randomizer(int sid, bool andRegenerate)
    {
        _array = new int[Size];
        _step = 0;
        Init(sid, andRegenerate);
    }

    internal void Init(int sid, bool andRegenerate)
    {
        for (var k = 0; k < Size; k++) _array[k] = unchecked(sid + k);
        _step = 0;
        if (andRegenerate) Regenerate();
    }

    public void Regenerate()
    {
        for (var i = 0; i < RegenerateDraws; i++) GetInt();
    }

    /// <summary>The next raw value; never <see cref="int.MinValue"/>.</summary>
    public int GetInt()
    {
        var i = _step;
        var longLag = i < A ? i + 1 : i - A;
        var shortLag = i < B ? i + (Size - B) : i - B;
        var v = unchecked(_array[longLag] - _array[shortLag]);
        if (v < 0) v++;
        _array[i] = v;
        _step = i == A ? 0 : i + 1;
        return v;
    }

    /// <summary>A value from min to max, both included.</summary>
    public int GetInt(int min, int max)
    {
        var a = Math.Abs(GetInt());
        var m = unchecked(max - min + 1);
        var r = m == 0 ? a : a - a / m * m;
        return unchecked(min + r);
    }
}
