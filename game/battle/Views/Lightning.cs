/*
 * Stretches a set of bolts between two points that are asked for anew on every LateUpdate. Create
 * instantiates the template and Init stores the position functions, while Awake makes the bolts as
 * children. LateUpdate then places, turns and scales this object, and the bolts follow as its
 * children; before Init it does nothing.
 */
using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The older bolt holder without a pool: follows two position functions and keeps its template's number of bolts as
/// children named "Lightning".
/// </summary>
public class Lightning : Behaviour
{
    public const string TemplatePath = "VFX/LightningFx";
    const string BoltName = "Lightning";

    public SceneObject? boltTemplate;
    public int lightningCount = 1;
    public LightningParameters parameters = new();
    public float minDistanceToTarget;

    Func<Vector3>? _start;
    Func<Vector3>? _end;
    int _count;

    public static Lightning? Create(Func<Vector3> source, Func<Vector3> target)
    {
        var template = Resources.Load<SceneObject>(TemplatePath);
        var lightning = template is null ? null : EngineObject.Instantiate(template).GetComponent<Lightning>();
        lightning?.Init(source, target);
        return lightning;
    }

    public void Init(Func<Vector3> source, Func<Vector3> target)
    {
        _start = source;
        _end = target;
    }

    protected override void Awake() => SetLightningCount(lightningCount);

    public void SetLightningCount(int count)
    {
        if (count == _count) return;
        for (; _count < count; _count++)
        {
            // Leaves without counting, so _count still matches the bolts made and a later call can
            // try again.
            if (boltTemplate is null) break;
            var anchor = Transform.Find(BoltName) ?? Transform;
            var bolt = EngineObject.Instantiate(boltTemplate, anchor.Position, anchor.Rotation, Transform);
            bolt.Name = BoltName;
        }
        for (; _count > count; _count--)
        {
            var extra = Transform.Find(BoltName);
            if (extra is null) break;
            // Renamed first so that the next lookup finds the next bolt, not this one awaiting its deferred destroy.
            extra.SceneObject.Name = BoltName + " (removed)";
            EngineObject.Destroy(extra.SceneObject);
        }
        foreach (var d in SceneObject.GetComponentsInChildren<LightningDeformer>()) d.SetParameters(parameters);
    }

    protected override void LateUpdate()
    {
        if (_start is null || _end is null) return;
        Transform.Position = _start();
        var own = Transform.Position;
        var d = _end() - own;
        var length = d.Length();
        var n = length > 0.00001f ? d / length : Vector3.Zero;
        // The stretch is at least 1 long: with minDistanceToTarget 2, a distance of 10 gives 8 and
        // one of 2.5 gives 1. Coinciding ends have no direction, so v and the scale become zero.
        var v = n * MathF.Max(length - minDistanceToTarget, 1f);
        // Bolt meshes are centred on their origin, so the object sits halfway along the stretch.
        Transform.Position = own + v * 0.5f;
        Transform.Rotation = QuaternionMath.FromToRotation(Vector3.UnitX, v);
        Transform.LocalScale = new Vector3(v.Length());
    }
}
