using System.Numerics;
using Platform.Engine.Animation;

namespace Platform.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object: each late update it records the object's position (once it moved at least
/// <see cref="minVertexDistance"/>) and drops points older than <see cref="time"/> seconds of game time. Width and
/// colour run from the head (0) to the tail (1).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 1f;
    public float startWidth = 0.1f;
    public float endWidth = 0f;
    public float widthMultiplier = 1f;
    public float minVertexDistance = 0.1f;
    /// <summary>When cleared, no new points are added (old ones still fade out).</summary>
    public bool emitting = true;
    public Gradient? colorGradient;

    private List<(Vector3 Position, float Time)> _points = new();
    private IDisposable? _hook;

    /// <summary>Recorded points, oldest first.</summary>
    public int positionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Game time at which point <paramref name="index"/> was recorded.</summary>
    public float GetPointTime(int index) => _points[index].Time;

    /// <summary>Forgets every recorded point.</summary>
    public void Clear() => _points.Clear();

    /// <summary>Records the object's position and drops expired points at game time <paramref name="now"/>.</summary>
    public void Sample(float now)
    {
        var keep = 0;
        while (keep < _points.Count && now - _points[keep].Time > time) keep++;
        if (keep > 0) _points.RemoveRange(0, keep);
        if (!emitting) return;
        var p = Transform.Position;
        if (_points.Count > 0 && Vector3.DistanceSquared(_points[^1].Position, p) < minVertexDistance * minVertexDistance) return;
        _points.Add((p, now));
    }

    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * EngineMath.Clamp01(t)) * widthMultiplier;

    public Color ColorAt(float t) => colorGradient?.Evaluate(EngineMath.Clamp01(t)) ?? Color.White;

    public override Bounds Bounds
    {
        get
        {
            var min = Transform.Position;
            var max = min;
            foreach (var (p, _) in _points)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    private protected override void Register(RenderRegistry registry, bool on)
    {
        registry.SetRenderer(this, on);
        _hook?.Dispose();
        _hook = null;
        if (on && SceneObject.World is { } world) _hook = world.Hooks.Add(FramePhase.LateUpdate, () => Sample(world.Time.Time));
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _hook = null;
        _points = new List<(Vector3, float)>();
    }
}
