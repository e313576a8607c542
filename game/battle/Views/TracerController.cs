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

    ParticleSystem? _ps;

    protected override void Awake() => _ps = GetComponent<ParticleSystem>();

    public void Setup(float distance)
    {
        if (_ps is not { } ps) return;
        ps.Stop(withChildren: true);
        var main = ps.main;
        if (mode == 1) main.startSizeY = distance * 0.5f;
        else
        {
            main.startLifetime = distance / speed;
            main.startSpeed = speed;
        }
    }

    public void Setup(float distance, Color color)
    {
        Setup(distance);
        if (_ps is { } ps) ps.startColor = color;
    }
}
