using System.Numerics;

namespace Platform.Engine.Animation;

/// <summary>What one group of a clip's curves drives.</summary>
public enum ClipBindingKind
{
    /// <summary>Transform local position; curves x, y, z.</summary>
    Position,
    /// <summary>Transform local rotation as a quaternion; curves x, y, z, w.</summary>
    Rotation,
    /// <summary>Transform local rotation as Euler angles in degrees; curves x, y, z.</summary>
    EulerRotation,
    /// <summary>Transform local scale; curves x, y, z.</summary>
    Scale,
    /// <summary>A float or bool field or property of a component (bools read a value above 0.5 as true).</summary>
    Float,
    /// <summary>The scene object's own active flag (above 0.5 is active).</summary>
    Active,
}

/// <summary>
/// The curves of a clip that drive one property of one object below the animated root: up to four component
/// curves (x, y, z, w); a missing component keeps the property's value from the bind pose.
/// </summary>
public sealed class ClipBinding
{
    internal readonly AnimationCurve?[] Curves = new AnimationCurve?[4];

    internal ClipBinding(string path, ClipBindingKind kind, Type? componentType, string member)
    {
        Path = path;
        Kind = kind;
        ComponentType = componentType;
        Member = member;
    }

    /// <summary>Path of names from the animated root ("" is the root itself).</summary>
    public string Path { get; }
    public ClipBindingKind Kind { get; }
    public Type? ComponentType { get; }
    public string Member { get; }

    public AnimationCurve? GetCurve(int component) => Curves[component];

    internal float LastKeyTime
    {
        get
        {
            var t = 0f;
            foreach (var c in Curves) if (c is not null) t = MathF.Max(t, c.LastTime);
            return t;
        }
    }

    /// <summary>The channel value at clip time: a vector, a quaternion in x, y, z, w, or a scalar in x.</summary>
    internal Vector4 Sample(float time, Vector4 bindPose)
    {
        switch (Kind)
        {
            case ClipBindingKind.EulerRotation:
            {
                var e = QuaternionMath.ToEuler(new Quaternion(bindPose.X, bindPose.Y, bindPose.Z, bindPose.W));
                var x = Curves[0]?.Evaluate(time) ?? e.X;
                var y = Curves[1]?.Evaluate(time) ?? e.Y;
                var z = Curves[2]?.Evaluate(time) ?? e.Z;
                var q = QuaternionMath.Euler(x, y, z);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            case ClipBindingKind.Rotation:
            {
                var q = Quaternion.Normalize(new Quaternion(
                    Curves[0]?.Evaluate(time) ?? bindPose.X,
                    Curves[1]?.Evaluate(time) ?? bindPose.Y,
                    Curves[2]?.Evaluate(time) ?? bindPose.Z,
                    Curves[3]?.Evaluate(time) ?? bindPose.W));
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            default:
                return new Vector4(
                    Curves[0]?.Evaluate(time) ?? bindPose.X,
                    Curves[1]?.Evaluate(time) ?? bindPose.Y,
                    Curves[2]?.Evaluate(time) ?? bindPose.Z,
                    Curves[3]?.Evaluate(time) ?? bindPose.W);
        }
    }

    /// <summary>The kind of pose channel this binding writes: Euler rotations share the rotation channel.</summary>
    internal ClipBindingKind ChannelKind => Kind == ClipBindingKind.EulerRotation ? ClipBindingKind.Rotation : Kind;
}
