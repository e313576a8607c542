namespace Platform.Engine.Animation;

/// <summary>One clip of a 1D blend at its parameter threshold.</summary>
public readonly record struct BlendChild(AnimationClip Clip, float Threshold);

/// <summary>
/// Clips blended by one float parameter: between two neighbouring thresholds the two clips share the weight
/// linearly; outside the range the end clip plays alone. All children run at the same normalized time.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private readonly List<BlendChild> _children = new();

    public BlendTree1D(string name, string parameterName) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        ParameterName = parameterName;
    }

    public string ParameterName { get; }

    public IReadOnlyList<BlendChild> Children => _children;

    public BlendTree1D AddChild(AnimationClip clip, float threshold)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var i = _children.FindLastIndex(c => c.Threshold <= threshold);
        _children.Insert(i + 1, new BlendChild(clip, threshold));
        return this;
    }

    /// <summary>The longest child: the length the tree reports outside an animator.</summary>
    public override float Length => _children.Count == 0 ? 0f : _children.Max(c => c.Clip.Length);

    public override bool IsLooping => _children.Count > 0 && _children[0].Clip.IsLooping;

    /// <summary>Weights of the children (in <see cref="Children"/> order) for a parameter value; they sum to 1.</summary>
    public void ComputeWeights(float value, Span<float> weights)
    {
        weights.Clear();
        var n = _children.Count;
        if (n == 0) return;
        if (n == 1 || value <= _children[0].Threshold) { weights[0] = 1f; return; }
        if (value >= _children[n - 1].Threshold) { weights[n - 1] = 1f; return; }
        for (var i = 0; i < n - 1; i++)
        {
            var t0 = _children[i].Threshold;
            var t1 = _children[i + 1].Threshold;
            if (value > t1) continue;
            var f = t1 > t0 ? (value - t0) / (t1 - t0) : 1f;
            weights[i] = 1f - f;
            weights[i + 1] = f;
            return;
        }
    }
}
