namespace Platform.Engine.Animation;

/// <summary>One key of a curve: a value at a time with the slopes entering and leaving it (value units per second).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
