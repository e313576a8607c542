using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>A polyline drawn as a camera-facing ribbon: its points, widths from start to end and colours from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];

    /// <summary>Points are world positions when set; otherwise local to the object.</summary>
    public bool useWorldSpace = true;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    public int positionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces every point; the count becomes the list's.</summary>
    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        if (_positions.Length != positions.Count) _positions = new Vector3[positions.Count];
        for (var i = 0; i < positions.Count; i++) _positions[i] = positions[i];
    }

    /// <summary>Copies the points into <paramref name="positions"/>; the result is how many were copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        var n = Math.Min(positions.Length, _positions.Length);
        Array.Copy(_positions, positions, n);
        return n;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    /// <summary>The width at a fraction of the line (0 start, 1 end).</summary>
    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * EngineMath.Clamp01(t)) * widthMultiplier;

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override Bounds Bounds
    {
        get
        {
            if (_positions.Length == 0) return new Bounds(Transform.Position, default);
            var min = WorldPosition(0);
            var max = min;
            for (var i = 1; i < _positions.Length; i++)
            {
                var p = WorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    private protected override void Register(RenderRegistry registry, bool on) => registry.SetRenderer(this, on);
}
