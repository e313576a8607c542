namespace Platform.Engine.Audio;

/// <summary>The ears of the scene: sound output follows the enabled listener; a disabled one hears nothing.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Whether any enabled listener is in the current world's scenes.</summary>
    public static bool AnyEnabled => SceneObject.FindFirst<AudioListener>() is { Enabled: true, SceneObject.ActiveInHierarchy: true };
}
