/*
 * Shapes a particle tracer for a given travel distance: Setup stops the system with its children,
 * then writes size, or lifetime and speed, through the main module cached in Awake. It does not
 * start playback.
 */
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The older tracer set-up: mode 1 scales the streak, any other mode times it by speed.</summary>
public class TracerController : Behaviour
{
    public float speed = 1f;
    public float distance = 5f;
    public float distance2 = 5f;
    public float length = 1f;
    public int mode;

    ParticleSystem _ps = null!;
    ParticleSystem.MainModule _data;

    protected override void Awake()
    {
        _ps = GetComponent<ParticleSystem>()!;
        _data = _ps.main;
    }

    public void Setup(float distance)
    {
        _ps.Stop(withChildren: true);
        if (mode == 1) _data.startSizeY = distance * 0.5f;
        else
        {
            // Time to cover the distance at constant speed: 50 units at speed 100 last 0.5
            // seconds.
            _data.startLifetime = distance / speed;
            _data.startSpeed = speed;
        }
    }

    public void Setup(float distance, Color color)
    {
        Setup(distance);
        _data.startColor = color;
    }
}
