using System.Numerics;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Cameras;

public enum SettingsType
{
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
    public AnimationCurve? CurveValue;

    public static FloatSettings Const(float value) => new() { Type = SettingsType.Const, ConstValue = value };
    public static FloatSettings Curve(AnimationCurve curve) => new() { Type = SettingsType.Curve, CurveValue = curve };
}

[Serializable]
public sealed class VectorSettings : AbstractSettings
{
    public Vector3 ConstValue;
    public AnimationCurve? CurveValueX;
    public AnimationCurve? CurveValueY;
    public AnimationCurve? CurveValueZ;

    public static VectorSettings Const(Vector3 value) => new() { Type = SettingsType.Const, ConstValue = value };
}
