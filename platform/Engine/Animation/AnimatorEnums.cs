namespace Platform.Engine.Animation;

/// <summary>What an animator skips while its object is not seen.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,
    /// <summary>State machines and events run; the pose is not written.</summary>
    CullUpdateTransforms,
    /// <summary>Nothing runs.</summary>
    CullCompletely,
}

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time, after behaviour updates.</summary>
    Normal,
    /// <summary>Each fixed step, with the fixed delta.</summary>
    AnimatePhysics,
    /// <summary>Unscaled frame time: keeps running while the game is paused.</summary>
    UnscaledTime,
}
