namespace Platform.Engine.Audio;

/// <summary>A named output group of sources; groups form a tree under their mixer's master group.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    public AudioMixerGroup(string name, AudioMixerGroup? parent = null) : base(name) => Parent = parent;

    public AudioMixerGroup? Parent { get; }

    /// <summary>Linear volume of the group, 0..1; an output multiplies the volumes up the tree.</summary>
    public float Volume { get; set; } = 1f;

    public float EffectiveVolume => Math.Clamp(Volume, 0f, 1f) * (Parent?.EffectiveVolume ?? 1f);
}
