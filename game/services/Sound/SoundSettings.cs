using Platform.Engine.Animation;
using Platform.Engine.Audio;

namespace Brask.Game.Services.Sound;

public enum DuckingType
{
    /// <summary>The effect's sources are ducked while ducking is active.</summary>
    Enabled = 0,
    Disabled = 1,

    /// <summary>Playing an instance starts ducking; the sender itself is not ducked.</summary>
    Sender = 2,
}

public enum LoopType
{
    OnlyFirstClip = 0,
    RandomClip = 1,
}

/// <summary>An effect id and the project path of its effect configuration asset.</summary>
public sealed class IDtoAssetPath
{
    public string ID = "";
    public string AssetPath = "";

    public IDtoAssetPath()
    {
    }

    public IDtoAssetPath(string id, string assetPath)
    {
        ID = id;
        AssetPath = assetPath;
    }
}

public sealed class PoolSettings
{
    public string ID = "Default";
    public int Size = 1;
}

public sealed class GlobalDuckingSettings
{
    public bool enabled;
    public float volumeRatio = 0.5f;
    public float fadeInTime;
    public float fadeOutTime;
    public float fadeOutDelay;
}

/// <summary>Which pool supplies an effect's sources.</summary>
public sealed class PoolTypePicker
{
    public bool useUniquePool = true;
    public string sharedPoolID = "Default";
    public int uniquePoolSize = 1;
    public bool isInterruptable = true;
}

/// <summary>A fixed value, or a uniform random one between two bounds.</summary>
public sealed class RandomFloatValue
{
    [BoolToEnum("Random", "Fixed")]
    public bool isRandom;
    public float maxValue;
    [HideIfAnyProperty(false, nameof(isRandom))]
    public float minValue;

    public RandomFloatValue()
    {
    }

    public RandomFloatValue(float value)
    {
        maxValue = value;
        minValue = value;
    }

    public float GetValue() => isRandom ? SoundRandom.Range(minValue, maxValue) : maxValue;
}

public sealed class Sound3DSettings
{
    public float dopplerLevel = 1f;
    public AudioRolloffMode volumeRolloff = AudioRolloffMode.Linear;
    public float minDistance = 1f;
    public float spatialBlend = 1f;
    public float spread;
    public float maxDistance = 500f;
    public float reverbZoneMix = 1f;
    public AnimationCurve? customRolloffCurve;
    public AnimationCurve? spatialBlendCurve;
    public AnimationCurve? reverbZoneMixCurve;
    public AnimationCurve? spreadCurve;
    public bool useCurves;

    public void ApplyToAudioSource(IAudioSourceWrapper source)
    {
        source.spatialBlend = spatialBlend;
        source.reverbZoneMix = reverbZoneMix;
        source.dopplerLevel = dopplerLevel;
        source.rolloffMode = volumeRolloff;
        source.minDistance = minDistance;
        source.spread = spread;
        source.maxDistance = maxDistance;
        if (!useCurves) return;
        Apply(source, AudioSourceCurveType.CustomRolloff, customRolloffCurve);
        Apply(source, AudioSourceCurveType.SpatialBlend, spatialBlendCurve);
        Apply(source, AudioSourceCurveType.ReverbZoneMix, reverbZoneMixCurve);
        Apply(source, AudioSourceCurveType.Spread, spreadCurve);
    }

    private static void Apply(IAudioSourceWrapper source, AudioSourceCurveType type, AnimationCurve? curve)
    {
        if (curve is { Length: > 0 }) source.SetCustomCurve(type, curve);
    }
}

public sealed class TimingSettings
{
    public float delayBeforePlay;
    public float minInterval;
    public float fadeInTime;
    public float fadeOutTime;
}

public sealed class DuckingSettings
{
    public DuckingType duckingEffect = DuckingType.Enabled;
    public float DuckingDelay;
}

/// <summary>A constant, or a curve over a position.</summary>
public sealed class AnimatedFloat
{
    public float min;
    public float max = 100f;
    public AnimationCurve valueCurve = new(new Keyframe(0f, 0f), new Keyframe(100f, 0f));
    public float valueConstant;
    [BoolToEnum("Constant", "Curve")]
    public bool isConstant = true;

    public AnimatedFloat()
    {
    }

    public AnimatedFloat(float value) => valueConstant = value;

    public float GetValue(float position) => isConstant ? valueConstant : valueCurve.Evaluate(position);
}

/// <summary>The sound system's random draws (volume and pitch rolls, clip choice, play probability).</summary>
public static class SoundRandom
{
    private static Random _random = new(1);

    /// <summary>Reseeds, so tests and replays draw the same values.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>Uniform between the bounds, both included.</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Uniform from min up to but excluding max.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public static float Value => (float)_random.NextDouble();
}
