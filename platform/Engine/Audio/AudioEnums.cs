namespace Platform.Engine.Audio;

public enum AudioRolloffMode
{
    Logarithmic = 0,
    Linear = 1,
    Custom = 2,
}

/// <summary>The curves a source can carry besides its distance settings.</summary>
public enum AudioSourceCurveType
{
    CustomRolloff = 0,
    SpatialBlend = 1,
    ReverbZoneMix = 2,
    Spread = 3,
}

public enum AudioVelocityUpdateMode
{
    Auto = 0,
    Fixed = 1,
    Dynamic = 2,
}

/// <summary>The shapes of spectrum analysis windows.</summary>
public enum FFTWindow
{
    Rectangular = 0,
    Triangle = 1,
    Hamming = 2,
    Hanning = 3,
    Blackman = 4,
    BlackmanHarris = 5,
}
