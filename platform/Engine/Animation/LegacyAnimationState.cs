namespace Platform.Engine.Animation;

/// <summary>One clip of a legacy player: its time, speed, weight and wrap mode. Enabled means it plays.</summary>
public sealed class LegacyAnimationState
{
    internal LegacyAnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public bool Enabled { get; set; }
    public float Weight { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds since the start; grows past the length while looping.</summary>
    public float Time { get; set; }

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Default follows the clip's wrap mode, then its loop flag.</summary>
    public WrapMode WrapMode { get; set; }

    internal WrapMode EffectiveWrap(WrapMode playerDefault)
    {
        var mode = WrapMode != WrapMode.Default ? WrapMode : Clip.WrapMode != WrapMode.Default ? Clip.WrapMode : playerDefault;
        if (mode == WrapMode.Default) mode = Clip.Loop ? WrapMode.Loop : WrapMode.Once;
        return mode;
    }

    internal float PreviousTime;
    internal bool Fresh;
}
