namespace Platform.Engine.Audio;

/// <summary>The ears of the scene: distances for positional sound are measured from its object.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of everything heard, 0..1.</summary>
    public static float Volume { get; set; } = 1f;

    /// <summary>Pauses every source that does not ignore listener pause.</summary>
    public static bool Pause { get; set; }
}
