/*
 * Places, sizes and emits one tracer particle. Setup with two points moves and aims the object,
 * then hands the distance to the overload that writes size, lifetime and the next colour. Call
 * Setup before Play, which emits with whatever values stand at that moment.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>Stretches one tracer particle from the muzzle to the hit point and colours it from a palette in turn.</summary>
public class UVTracer : Behaviour
{
    public float distance = 1f;
    public float speed = 1f;
    public float length = 1f;
    public float width = 0.1f;
    public float additionalLifeTime;
    public Color[]? colors;

    ParticleSystem _ps = null!;
    int _colorIndex;
    Transform _transform = null!;
    ParticleSystem.MainModule _data;

    protected override void Awake()
    {
        _ps = GetComponent<ParticleSystem>()!;
        _transform = Transform;
        _data = _ps.main;
    }

    public void Setup(Vector3 start, Vector3 end)
    {
        _transform.Position = start;
        var direction = end - start;
        var d = direction.Length();
        // Guards the division: with equal points d is 0 and direction / d would be NaN.
        _transform.Forward = d > 0.00001f ? direction / d : Vector3.Zero;
        Setup(d);
    }

    public void Setup(float distance)
    {
        _data.startSize3D = true;
        _data.startSizeX = width;
        _data.startSizeY = distance;
        _data.startSizeZ = length;
        // Length 1, distance 49 and speed 100 give 0.5 seconds before the additional time.
        _data.startLifetime = (length + distance) / speed + additionalLifeTime;
        SetColor();
    }

    public void Setup() => Setup(distance);

    public void SetColor()
    {
        if (colors is null || colors.Length == 0) return;
        // Wrapping before the read also covers a palette swapped for a shorter one.
        if (_colorIndex >= colors.Length) _colorIndex = 0;
        _data.startColor = colors[_colorIndex];
        _colorIndex++;
    }

    public void Play() => _ps.Emit(1);
}
