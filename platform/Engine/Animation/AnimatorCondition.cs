namespace Platform.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    /// <summary>Int equals the threshold.</summary>
    Equals = 6,
    NotEqual = 7,
}

/// <summary>One test of a transition on a parameter; ints are compared with the threshold truncated to an integer.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);
