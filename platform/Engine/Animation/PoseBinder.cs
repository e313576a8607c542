/*
 * Resolves clip bindings to numbered channels, gathers weighted samples per channel and writes
 * finished values to transforms, objects and component members. Map gives a clip's channel
 * numbers; a blend then runs BeginBlend, Accumulate per sample, and, for channels that Touched
 * reports, a caller-side division by AccumulatedWeight followed by Write. The channel number
 * indexes all the parallel arrays, of which the first Count slots are in use. Accumulate changes
 * nothing in the scene, and Write does not update Value, so the caller stores that itself.
 */
using System.Numerics;
using System.Reflection;

namespace Platform.Engine.Animation;

/// <summary>
/// The properties below an animated root that clips drive, one channel each, with the value each had when it was
/// first bound (the bind pose). Clips are mapped to channels once per clip version; a path or member that does not
/// resolve maps to no channel and is skipped.
/// </summary>
internal sealed class PoseBinder
{
    internal struct Channel
    {
        public ClipBindingKind Kind;
        public string Path;
        public Transform? Transform;
        public SceneObject? Object;
        public Component? Component;
        public Action<object, float>? Setter;
        /// <summary>
        /// Set only for position and rotation channels with an empty path, so WriteBindPose can
        /// leave the root where it stands; the root's scale and active flag do not count.
        /// </summary>
        public bool IsRoot;
    }

    private readonly Transform _root;
    /// <summary>
    /// Bindings from different clips that drive the same property get the same key and so the same
    /// channel, which is what lets their samples blend.
    /// </summary>
    private readonly Dictionary<(string Path, ClipBindingKind Kind, Type? Type, string Member), int> _index = new();
    /// <summary>
    /// Keyed by clip identity; an entry is replaced when the clip's Version no longer matches.
    /// </summary>
    private readonly Dictionary<AnimationClip, (int Version, int[] Map)> _maps = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Grow replaces these arrays, so a reference to one must not be held across a call to Map.
    /// </summary>
    public Channel[] Channels = new Channel[16];
    public Vector4[] BindPose = new Vector4[16];
    public Vector4[] Value = new Vector4[16];
    public Vector4[] Accumulated = new Vector4[16];
    public float[] AccumulatedWeight = new float[16];
    /// <summary>
    /// The number of the blend that last added to each channel. Comparing it with _stamp spares
    /// clearing the sums of all channels at each blend.
    /// </summary>
    private int[] _stamps = new int[16];
    private int _stamp;
    public int Count;

    public PoseBinder(Transform root) => _root = root;

    /// <summary>Channel per binding of the clip (-1 for bindings that do not resolve).</summary>
    public int[] Map(AnimationClip clip)
    {
        // Unresolved bindings are cached as -1 as well, so they are looked up again only after the
        // clip's Version changes.
        if (_maps.TryGetValue(clip, out var cached) && cached.Version == clip.Version) return cached.Map;
        var bindings = clip.Bindings;
        var map = new int[bindings.Count];
        for (var i = 0; i < bindings.Count; i++) map[i] = Resolve(bindings[i]);
        _maps[clip] = (clip.Version, map);
        return map;
    }

    /// <summary>
    /// Returns the channel already made for the property or makes one, taking its current value as
    /// the bind pose. Failures return before Count moves, so they use up no slot and are not
    /// indexed. An existing channel keeps its first bind pose, even if clips have since changed the
    /// property.
    /// </summary>
    private int Resolve(ClipBinding b)
    {
        var key = (b.Path, b.ChannelKind, b.ComponentType, b.Kind == ClipBindingKind.Float ? b.Member : "");
        if (_index.TryGetValue(key, out var existing)) return existing;
        var target = b.Path.Length == 0 ? _root : _root.Find(b.Path);
        if (target is null) return -1;
        var channel = new Channel { Kind = b.ChannelKind, Path = b.Path, Transform = target, Object = target.SceneObject };
        Vector4 pose;
        switch (b.ChannelKind)
        {
            case ClipBindingKind.Position:
                channel.IsRoot = b.Path.Length == 0;
                // Values of each kind share one Vector4: vectors use X, Y and Z, rotations all
                // four parts, floats and flags only X.
                pose = new Vector4(target.LocalPosition, 0f);
                break;
            case ClipBindingKind.Rotation:
                channel.IsRoot = b.Path.Length == 0;
                var q = target.LocalRotation;
                pose = new Vector4(q.X, q.Y, q.Z, q.W);
                break;
            case ClipBindingKind.Scale:
                pose = new Vector4(target.LocalScale, 0f);
                break;
            case ClipBindingKind.Active:
                pose = new Vector4(target.SceneObject.ActiveSelf ? 1f : 0f, 0, 0, 0);
                break;
            default:
                // Float bindings need both the component and a readable, writable member, since
                // the getter supplies the bind pose here and the setter serves Write.
                var component = target.SceneObject.GetComponent(b.ComponentType!);
                if (component is null) return -1;
                var access = MemberAccess.For(b.ComponentType!, b.Member);
                if (access is null) return -1;
                channel.Component = component;
                channel.Setter = access.Value.Setter;
                pose = new Vector4(access.Value.Getter(component), 0, 0, 0);
                break;
        }
        if (Count == Channels.Length) Grow();
        var index = Count++;
        Channels[index] = channel;
        BindPose[index] = pose;
        Value[index] = pose;
        // BeginBlend has moved _stamp past zero by the time a blend maps its clips, so a channel
        // made in mid-blend starts untouched.
        _stamps[index] = 0;
        _index[key] = index;
        return index;
    }

    private void Grow()
    {
        var n = Channels.Length * 2;
        Array.Resize(ref Channels, n);
        Array.Resize(ref BindPose, n);
        Array.Resize(ref Value, n);
        Array.Resize(ref Accumulated, n);
        Array.Resize(ref AccumulatedWeight, n);
        Array.Resize(ref _stamps, n);
    }

    /// <summary>Starts a blend: every channel counts as untouched until <see cref="Accumulate"/> adds to it.</summary>
    public void BeginBlend() => _stamp++;

    /// <summary>
    /// Adds a weighted sample to a channel in the current blend. A rotation is turned to the bind pose's side first,
    /// so that the weighted sum takes the short way.
    /// </summary>
    public void Accumulate(int ch, Vector4 v, float w)
    {
        // The first sample of a blend clears what the previous blend left in the sums.
        if (_stamps[ch] != _stamp)
        {
            _stamps[ch] = _stamp;
            Accumulated[ch] = Vector4.Zero;
            AccumulatedWeight[ch] = 0f;
        }
        // A quaternion and its negative are the same rotation, but their sum cancels. With bind
        // pose (0,0,0,1), a sample (0,0,0,-1) has dot product -1 and is flipped to match.
        if (Channels[ch].Kind == ClipBindingKind.Rotation && Vector4.Dot(v, BindPose[ch]) < 0f) v = -v;
        // The sum is not normalised here. Samples 2 at weight 0.25 and 6 at 0.75 add up to 5 with
        // weight 1; the caller divides the two.
        Accumulated[ch] += v * w;
        AccumulatedWeight[ch] += w;
    }

    /// <summary>Whether the current blend added to the channel.</summary>
    public bool Touched(int ch) => _stamps[ch] == _stamp;

    /// <summary>
    /// Sends one value to the channel's target. A target destroyed since binding is skipped, while
    /// its channel number stays valid.
    /// </summary>
    public void Write(int index, Vector4 v)
    {
        ref var c = ref Channels[index];
        switch (c.Kind)
        {
            case ClipBindingKind.Position:
                if (EngineObject.IsAlive(c.Transform)) c.Transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case ClipBindingKind.Rotation:
                if (EngineObject.IsAlive(c.Transform)) c.Transform!.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                break;
            case ClipBindingKind.Scale:
                if (EngineObject.IsAlive(c.Transform)) c.Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case ClipBindingKind.Active:
                // A blended flag is a fraction, so it needs a threshold: 0.6 activates the object,
                // exactly 0.5 deactivates it.
                if (EngineObject.IsAlive(c.Object)) c.Object!.SetActive(v.X > 0.5f);
                break;
            default:
                if (EngineObject.IsAlive(c.Component)) c.Setter!(c.Component!, v.X);
                break;
        }
    }

    /// <summary>Puts every bound property back to its bind pose.</summary>
    public void WriteBindPose(bool skipRoot)
    {
        for (var i = 0; i < Count; i++)
        {
            if (skipRoot && Channels[i].IsRoot) continue;
            // Value is reset along with the scene so that the two agree; a skipped root channel
            // keeps both.
            Value[i] = BindPose[i];
            Write(i, BindPose[i]);
        }
    }

    /// <summary>Float and bool fields and properties of component types, as compiled delegates.</summary>
    private static class MemberAccess
    {
        /// <summary>
        /// Shared by all binders, hence the lock in For. Null results are stored too, so an
        /// unusable member logs its warning once per type and name.
        /// </summary>
        private static readonly Dictionary<(Type, string), (Action<object, float> Setter, Func<object, float> Getter)?> s_cache = new();

        public static (Action<object, float> Setter, Func<object, float> Getter)? For(Type type, string member)
        {
            lock (s_cache)
            {
                if (s_cache.TryGetValue((type, member), out var found)) return found;
                var made = Make(type, member);
                if (made is null) EngineLog.Warning($"The animated member '{member}' of '{type.Name}' is not a writable float or bool field or property.");
                s_cache[(type, member)] = made;
                return made;
            }
        }

        /// <summary>
        /// Tries a property, then a vector axis, then a plain field, and returns null if none fits.
        /// The delegates go through reflection at each call; bools read as 1 or 0 and are set when
        /// the value exceeds 0.5.
        /// </summary>
        private static (Action<object, float>, Func<object, float>)? Make(Type type, string member)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var property = type.GetProperty(member, flags);
            if (property is { CanWrite: true, CanRead: true })
            {
                if (property.PropertyType == typeof(float))
                    return ((o, v) => property.SetValue(o, v), o => (float)property.GetValue(o)!);
                if (property.PropertyType == typeof(bool))
                    return ((o, v) => property.SetValue(o, v > 0.5f), o => (bool)property.GetValue(o)! ? 1f : 0f);
            }
            // "_gravity.y": one axis of a vector field or property, read, changed and written back whole.
            var dot = member.LastIndexOf('.');
            // For "_gravity.y" the prefix is "_gravity" and the axis is 'y' - 'x' = 1. The
            // recursive Make must return null, which rules out prefixes that are themselves float
            // or bool members.
            if (dot > 0 && member[(dot + 1)..] is "x" or "y" or "z" && Make(type, member[..dot]) is null)
                return VectorAxis(type, member[..dot], member[dot + 1] - 'x', flags);
            var field = type.GetField(member, flags);
            // Readonly fields are refused, because the setter could not properly drive them.
            if (field is { IsInitOnly: false })
            {
                if (field.FieldType == typeof(float))
                    return ((o, v) => field.SetValue(o, v), o => (float)field.GetValue(o)!);
                if (field.FieldType == typeof(bool))
                    return ((o, v) => field.SetValue(o, v > 0.5f), o => (bool)field.GetValue(o)! ? 1f : 0f);
            }
            return null;
        }

        /// <summary>
        /// Accepts Vector3 members only. Each write reads the vector afresh, so channels for x and
        /// y of one member keep each other's results.
        /// </summary>
        private static (Action<object, float>, Func<object, float>)? VectorAxis(Type type, string member, int axis, BindingFlags flags)
        {
            // Works on its own copy of the struct; the change reaches the component only when the
            // caller sets the returned vector.
            static Vector3 With(Vector3 v, int axis, float value)
            {
                v[axis] = value;
                return v;
            }
            var property = type.GetProperty(member, flags);
            if (property is { CanWrite: true, CanRead: true } && property.PropertyType == typeof(Vector3))
                return ((o, v) => property.SetValue(o, With((Vector3)property.GetValue(o)!, axis, v)), o => ((Vector3)property.GetValue(o)!)[axis]);
            var field = type.GetField(member, flags);
            if (field is { IsInitOnly: false } && field.FieldType == typeof(Vector3))
                return ((o, v) => field.SetValue(o, With((Vector3)field.GetValue(o)!, axis, v)), o => ((Vector3)field.GetValue(o)!)[axis]);
            return null;
        }
    }
}
