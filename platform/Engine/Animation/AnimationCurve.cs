namespace Platform.Engine.Animation;

/// <summary>
/// A curve of Hermite segments between keys sorted by time. Between two keys the value follows the cubic Hermite
/// spline of their values and the left key's out tangent and right key's in tangent; an infinite tangent on
/// either side makes the segment a step holding the left value. Outside the keys the wrap modes apply.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>A copy of the keys in time order.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public float FirstTime => _keys.Length == 0 ? 0f : _keys[0].Time;
    public float LastTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var index = FindInsert(key.Time, out var exists);
        if (exists) return -1;
        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, keys, index);
        keys[index] = key;
        Array.Copy(_keys, index, keys, index + 1, _keys.Length - index);
        _keys = keys;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces key <paramref name="index"/>; returns its new index (keys stay sorted).</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        var i = AddKey(key);
        return i < 0 ? FindInsert(key.Time, out _) : i;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_keys.Length} keys.");
        var keys = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, keys, index);
        Array.Copy(_keys, index + 1, keys, index, _keys.Length - index - 1);
        _keys = keys;
    }

    /// <summary>The curve's value at <paramref name="time"/>: 0 without keys, the key's value with one key.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1) return keys[0].Value;
        var first = keys[0].Time;
        var last = keys[^1].Time;
        var span = last - first;
        if (time < first) time = Wrap(time, first, span, PreWrapMode);
        else if (time > last) time = Wrap(time, first, span, PostWrapMode);
        if (time <= first) return keys[0].Value;
        if (time >= last) return keys[^1].Value;

        var hi = FindSegment(time);
        return Hermite(keys[hi - 1], keys[hi], time);
    }

    private static float Wrap(float time, float first, float span, WrapMode mode)
    {
        if (span <= 0f) return first;
        return mode switch
        {
            WrapMode.Loop => first + EngineMath.Repeat(time - first, span),
            WrapMode.PingPong => first + EngineMath.PingPong(time - first, span),
            _ => time,
        };
    }

    /// <summary>Index of the first key later than <paramref name="time"/> (time strictly inside the keyed range).</summary>
    private int FindSegment(float time)
    {
        int lo = 1, hi = _keys.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time < time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private int FindInsert(float time, out bool exists)
    {
        exists = false;
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i].Time == time) { exists = true; return i; }
            if (_keys[i].Time > time) return i;
        }
        return _keys.Length;
    }

    internal static float Hermite(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f) return a.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        // A flat segment holds its value exactly: the weights' rounding would move it by a bit from frame to frame,
        // and a held pose would count as a change (a filmed model drawn again each frame).
        if (a.Value == b.Value && a.OutTangent == 0f && b.InTangent == 0f) return a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>Sets the tangents of key <paramref name="index"/> to the slope between its neighbours.</summary>
    public void SmoothTangents(int index)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_keys.Length} keys.");
        var k = _keys[index];
        var prev = index > 0 ? _keys[index - 1] : k;
        var next = index < _keys.Length - 1 ? _keys[index + 1] : k;
        var dt = next.Time - prev.Time;
        var slope = dt > 0f ? (next.Value - prev.Value) / dt : 0f;
        _keys[index] = k with { InTangent = slope, OutTangent = slope };
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat tangents at both ends: an S-shaped ease.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
}
