/*
 * Places a bolt effect between two points and manages the bolts in it. Setup stores the transforms
 * to follow, fills the bolt list and hands the parameters to the deformers; LateUpdate then moves
 * the start and aims the holder again. SetLightningCount only adds to the list, and surplus bolts
 * are switched off and kept for reuse. Awake must run before Setup, since it finds the holder.
 */
using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The root of a pooled bolt effect: stretches and turns a holder so that its local x axis runs from the start point
/// towards the end point, follows two moving transforms, and keeps a number of bolt objects under the holder.
/// </summary>
public class LightningHandler : Behaviour
{
    public int lightningCount = 1;
    public LightningParameters parameters = new();
    public SceneObject sample = null!;
    public float minDistanceToTarget;

    Transform _transform = null!;
    List<SceneObject> _items = new();
    Transform _root = null!;
    Transform? _startTransform;
    Transform? _endTransform;

    public IReadOnlyList<SceneObject> items => _items;
    public Transform holder => _root;

    protected override void Awake()
    {
        _transform = Transform;
        _items = new List<SceneObject>();
        // The sample must have a parent, which becomes the holder that SetTarget moves, turns and
        // scales.
        _root = sample.Transform.Parent!;
        sample.SetActive(false);
    }

    public void Setup(Vector3 startPos, Vector3 endPos, Transform? startTransform, Transform? endTransform)
    {
        _startTransform = startTransform;
        _endTransform = endTransform;
        // Written before SetTarget, which measures from this position. Live transforms then
        // override the fixed points.
        _transform.Position = startPos;
        SetLightningCount(lightningCount);
        UpdateLightningParameters(parameters);
        SetTarget(endPos);
        UpdatePositionsByTransforms();
    }

    public void Setup(Transform? startTransform, Transform? endTransform)
    {
        _startTransform = startTransform;
        _endTransform = endTransform;
        UpdatePositionsByTransforms();
        SetLightningCount(lightningCount);
        UpdateLightningParameters(parameters);
    }

    public void SetLightningCount(int count)
    {
        while (_items.Count < count)
        {
            // The sample itself is the first item, so a count of 3 makes two copies.
            var item = _items.Count == 0 ? sample : EngineObject.Instantiate(sample, _root);
            if (_items.Count > 0) item.Transform.LocalScale = Vector3.One;
            item.Transform.SetPositionAndRotation(_root.Position, _root.Rotation);
            _items.Add(item);
        }
        for (var i = 0; i < _items.Count; i++) _items[i].SetActive(i < count);
    }

    /// <summary>
    /// Both Setup overloads call this after SetLightningCount, so that newly made bolts get the
    /// parameters too.
    /// </summary>
    public void UpdateLightningParameters(LightningParameters parameters)
    {
        foreach (var d in SceneObject.GetComponentsInChildren<LightningDeformer>())
        {
            d.Parameters = parameters;
            d.CheckParameters();
        }
    }

    public void SetTarget(Vector3 position)
    {
        var own = _transform.Position;
        var d = position - own;
        var length = d.Length();
        var n = length > 0.00001f ? d / length : Vector3.Zero;
        // The minimum of 1 keeps the bolt visible at close range: with minDistanceToTarget 2, a
        // distance of 2.5 gives 1, not 0.5. Coinciding points still give a zero v and a zero
        // scale.
        var l = MathF.Max(length - minDistanceToTarget, 1f);
        var v = n * l;
        _root.Position = own + v * 0.5f;
        _root.Rotation = QuaternionMath.FromToRotation(Vector3.UnitX, v);
        _root.LocalScale = new Vector3(v.Length());
    }

    public void UpdatePositionsByTransforms()
    {
        // The start goes first because SetTarget measures from it. A transform that is null or no
        // longer alive is skipped.
        if (_startTransform is not null && EngineObject.IsAlive(_startTransform)) _transform.Position = _startTransform.Position;
        if (_endTransform is not null && EngineObject.IsAlive(_endTransform)) SetTarget(_endTransform.Position);
    }

    protected override void LateUpdate() => UpdatePositionsByTransforms();
}
