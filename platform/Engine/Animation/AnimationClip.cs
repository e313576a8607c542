using System.Numerics;

namespace Platform.Engine.Animation;

/// <summary>
/// Curves over time that drive transforms, component floats and active flags of objects below an animated root,
/// plus events called by method name. Curves of the root's own position and rotation ("" path) are the clip's
/// root motion when the animator takes root motion.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<ClipBinding> _bindings = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name = "New Clip") : base(name)
    {
    }

    /// <summary>Seconds: the last key of any curve unless set explicitly (a clip of events only needs it set).</summary>
    public override float Length => _length ?? ComputedLength();

    public void SetLength(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip length is a finite number of seconds, zero or more.");
        _length = seconds;
    }

    public float FrameRate { get; set; } = 60f;

    /// <summary>Whether states playing it repeat it.</summary>
    public bool Loop { get; set; }

    public override bool IsLooping => Loop;

    /// <summary>What the legacy player does at the end; Default follows <see cref="Loop"/>.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>Bumped on every change so players rebuild their bindings.</summary>
    internal int Version { get; private set; }

    public IReadOnlyList<ClipBinding> Bindings => _bindings;

    /// <summary>The events in time order (copies).</summary>
    public AnimationEvent[] Events => _events.Select(e => e.Copy()).ToArray();

    internal List<AnimationEvent> EventList => _events;

    /// <summary>
    /// Sets (or with none, removes) one curve. <paramref name="type"/> is <see cref="Transform"/> with "localPosition.x",
    /// "localRotation.w", "localEulerAngles.y" or "localScale.z"; <see cref="SceneObject"/> with "active"; or a component
    /// type with the name of one of its float or bool fields or properties.
    /// </summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        relativePath ??= "";
        var (kind, componentType, member, index) = Parse(type, propertyName);
        var binding = _bindings.FirstOrDefault(b => b.Path == relativePath && b.Kind == kind && b.ComponentType == componentType && b.Member == member);
        if (binding is null)
        {
            if (curve is null) return;
            binding = new ClipBinding(relativePath, kind, componentType, member);
            _bindings.Add(binding);
        }
        binding.Curves[index] = curve;
        if (binding.Curves.All(c => c is null)) _bindings.Remove(binding);
        Version++;
    }

    public void ClearCurves()
    {
        _bindings.Clear();
        Version++;
    }

    /// <summary>Convenience: x, y and z curves of a transform's local position.</summary>
    public void SetPositionCurves(string relativePath, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        SetCurve(relativePath, typeof(Transform), "localPosition.x", x);
        SetCurve(relativePath, typeof(Transform), "localPosition.y", y);
        SetCurve(relativePath, typeof(Transform), "localPosition.z", z);
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (string.IsNullOrEmpty(animationEvent.FunctionName)) throw new ArgumentException("An animation event needs a function name.", nameof(animationEvent));
        var copy = animationEvent.Copy();
        var i = _events.FindLastIndex(e => e.Time <= copy.Time);
        _events.Insert(i + 1, copy);
        Version++;
    }

    public void AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public void ClearEvents()
    {
        _events.Clear();
        Version++;
    }

    /// <summary>Average root velocity over one pass, in the clip's starting frame (units per second).</summary>
    public Vector3 AverageSpeed
    {
        get
        {
            var length = Length;
            if (length <= 0f) return Vector3.Zero;
            var (d, _) = RootDelta(0f, length);
            return d / length;
        }
    }

    internal bool HasRootMotion => _bindings.Any(IsRootMotionBinding);

    internal static bool IsRootMotionBinding(ClipBinding b) =>
        b.Path.Length == 0 && b.Kind is ClipBindingKind.Position or ClipBindingKind.Rotation or ClipBindingKind.EulerRotation;

    internal Vector3 RootPosition(float time)
    {
        foreach (var b in _bindings)
            if (b.Path.Length == 0 && b.Kind == ClipBindingKind.Position)
            {
                var v = b.Sample(time, Vector4.Zero);
                return new Vector3(v.X, v.Y, v.Z);
            }
        return Vector3.Zero;
    }

    internal Quaternion RootRotation(float time)
    {
        foreach (var b in _bindings)
            if (b.Path.Length == 0 && b.Kind is ClipBindingKind.Rotation or ClipBindingKind.EulerRotation)
            {
                var v = b.Sample(time, new Vector4(0, 0, 0, 1));
                return new Quaternion(v.X, v.Y, v.Z, v.W);
            }
        return Quaternion.Identity;
    }

    /// <summary>Root movement from clip time a to b, expressed in the root's frame at a.</summary>
    internal (Vector3 Position, Quaternion Rotation) RootDelta(float a, float b)
    {
        var qa = RootRotation(a);
        var inv = Quaternion.Inverse(qa);
        var dp = Vector3.Transform(RootPosition(b) - RootPosition(a), inv);
        var dq = Quaternion.Normalize(inv * RootRotation(b));
        return (dp, dq);
    }

    /// <summary>A copy with its own curves and events, so editing it leaves the original alone.</summary>
    protected internal override EngineObject CloneAsset()
    {
        var copy = new AnimationClip(Name) { FrameRate = FrameRate, Loop = Loop, WrapMode = WrapMode, _length = _length };
        foreach (var b in _bindings)
        {
            var nb = new ClipBinding(b.Path, b.Kind, b.ComponentType, b.Member);
            for (var i = 0; i < 4; i++)
                if (b.Curves[i] is { } c) nb.Curves[i] = new AnimationCurve(c.Keys) { PreWrapMode = c.PreWrapMode, PostWrapMode = c.PostWrapMode };
            copy._bindings.Add(nb);
        }
        foreach (var e in _events) copy._events.Add(e.Copy());
        return copy;
    }

    private float ComputedLength()
    {
        var t = 0f;
        foreach (var b in _bindings) t = MathF.Max(t, b.LastKeyTime);
        return t;
    }

    private static (ClipBindingKind Kind, Type? ComponentType, string Member, int Index) Parse(Type type, string property)
    {
        if (type == typeof(Transform))
        {
            var dot = property.LastIndexOf('.');
            var head = dot < 0 ? property : property[..dot];
            var axis = dot < 0 ? "" : property[(dot + 1)..];
            var kind = head switch
            {
                "localPosition" => ClipBindingKind.Position,
                "localRotation" => ClipBindingKind.Rotation,
                "localEulerAngles" => ClipBindingKind.EulerRotation,
                "localScale" => ClipBindingKind.Scale,
                _ => throw new ArgumentException($"'{property}' is not an animatable transform property (localPosition, localRotation, localEulerAngles, localScale with .x, .y, .z or .w).", nameof(property)),
            };
            var index = axis switch
            {
                "x" => 0,
                "y" => 1,
                "z" => 2,
                "w" when kind == ClipBindingKind.Rotation => 3,
                _ => throw new ArgumentException($"'{property}' names no component of {head}.", nameof(property)),
            };
            return (kind, null, head, index);
        }
        if (type == typeof(SceneObject))
        {
            if (property is "active" or "m_IsActive") return (ClipBindingKind.Active, null, "active", 0);
            throw new ArgumentException($"'{property}' is not an animatable scene object property (only \"active\").", nameof(property));
        }
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"'{type.FullName}' is not a component type.", nameof(type));
        return (ClipBindingKind.Float, type, property, 0);
    }
}
