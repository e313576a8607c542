namespace Platform.Engine.Audio;

/// <summary>Removes frequencies above the cutoff from the sound of its object's source.</summary>
public sealed class AudioLowPassFilter : Behaviour
{
    public float CutoffFrequency { get; set; } = 5000f;

    public float LowpassResonanceQ { get; set; } = 1f;
}

/// <summary>Removes frequencies below the cutoff from the sound of its object's source.</summary>
public sealed class AudioHighPassFilter : Behaviour
{
    public float CutoffFrequency { get; set; } = 5000f;

    public float HighpassResonanceQ { get; set; } = 1f;
}
