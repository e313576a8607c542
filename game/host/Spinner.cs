using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Host;

/// <summary>Turns its object about the world up axis; shows at a glance that frames are running.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 45f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, Space.World);
}
