namespace Platform.Engine.Animation;

/// <summary>What an animator plays: a controller, or a controller with some of its clips replaced.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    protected RuntimeAnimatorController(string name) : base(name)
    {
    }

    /// <summary>Every clip entry the animator plays, in layer and state order, repeats included.</summary>
    public abstract AnimationClip[] AnimationClips { get; }

    /// <summary>The controller whose parameters, layers and states are played.</summary>
    internal abstract AnimatorController Source { get; }

    /// <summary>The clip played in place of <paramref name="clip"/>.</summary>
    internal virtual AnimationClip Resolve(AnimationClip clip) => clip;
}
