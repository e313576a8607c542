/*
 * Holds camera values that are absent, constant, or given by curves over a state's time. The Type
 * tag decides which stored field a reader takes, so the fields of the other kind have no effect.
 * The factories set the tag together with its matching field.
 */
using System.Numerics;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Cameras;

public enum SettingsType
{
    /// <summary>
    /// An enum field starts at zero, so settings created without a type count as absent and readers
    /// use their default.
    /// </summary>
    None = 0,
    Const = 1,
    Curve = 2,
}

[Serializable]
public abstract class AbstractSettings
{
    public SettingsType Type;
}

[Serializable]
public sealed class FloatSettings : AbstractSettings
{
    public float ConstValue;
    // A stored record always holds its curves; one the file leaves out is empty.
    public AnimationCurve CurveValue = new();

    public static FloatSettings Const(float value) => new() { Type = SettingsType.Const, ConstValue = value };
    public static FloatSettings Curve(AnimationCurve curve) => new() { Type = SettingsType.Curve, CurveValue = curve };
}

[Serializable]
public sealed class VectorSettings : AbstractSettings
{
    public Vector3 ConstValue;
    public AnimationCurve CurveValueX = new();
    public AnimationCurve CurveValueY = new();
    public AnimationCurve CurveValueZ = new();

    public static VectorSettings Const(Vector3 value) => new() { Type = SettingsType.Const, ConstValue = value };
}
