namespace Platform.Engine.Audio;

/// <summary>The ears of the scene: distances for positional sound are measured from its object; sound output follows the enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of everything heard, 0..1.</summary>
    public static float Volume { get; set; } = 1f;

    /// <summary>Pauses every source that does not ignore listener pause.</summary>
    public static bool Pause { get; set; }

    /// <summary>Whether any enabled listener is in the current world's scenes.</summary>
    public static bool AnyEnabled => SceneObject.FindFirst<AudioListener>() is { Enabled: true, SceneObject.ActiveInHierarchy: true };
}
