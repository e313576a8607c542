namespace Platform.Engine;

/// <summary>Points of the frame where engine systems (physics, animation, navigation, UI, drawing) hook in.</summary>
public enum FramePhase
{
    /// <summary>After input is sampled, before any fixed step.</summary>
    EarlyUpdate,
    /// <summary>In each fixed step after behaviour fixed updates and the fixed stream: the physics step and its callbacks.</summary>
    FixedStep,
    /// <summary>After behaviour updates, the frame stream and task continuations (animation, navigation agents).</summary>
    Update,
    /// <summary>After behaviour late updates and the late stream (UI layout, camera follow).</summary>
    LateUpdate,
    /// <summary>Drawing the frame.</summary>
    Render,
    /// <summary>After drawing: end-of-frame work, screenshots.</summary>
    EndOfFrame,
}
