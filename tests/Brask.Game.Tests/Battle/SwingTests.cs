/*
 * Tests the Swing component, which rocks an object about its rest rotation. Make creates one with
 * a known rest, amplitude and speed, and the tests pass times straight to Apply, so the results
 * don't depend on a running clock.
 */
using System.Numerics;
using Brask.Game.Battle.Level;
using Platform.Engine;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class SwingTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static Swing Make(Quaternion rest, float angle, float speed)
    {
        var go = new SceneObject("Lamp");
        go.Transform.LocalRotation = rest;
        var swing = go.AddComponent<Swing>();
        // The ranges are filled in while the component is off, so that switching it on works from
        // them. Equal minimum and maximum leave a single possible value, which makes the angles
        // predictable.
        swing.Enabled = false;
        swing.minAngle = swing.maxAngle = angle;
        swing.minSpeed = swing.maxSpeed = speed;
        swing.Enabled = true;
        return swing;
    }

    [Fact]
    public void A_swing_rocks_by_its_amplitude_about_the_rest_axis_and_returns_to_rest_when_disabled()
    {
        // A rest turned by 90 degrees shows that the swing is added to the rest and does not
        // replace it.
        var rest = QuaternionMath.AngleAxis(90f, Vector3.UnitY);
        var swing = Make(rest, 20f, 1f);
        var t = swing.Transform;

        swing.Apply(MathF.PI / 2f); // sin = 1: one extreme
        Assert.Equal(20f, QuaternionMath.Angle(rest, t.LocalRotation), 2);
        swing.Apply(0f); // sin = 0: the middle
        Assert.Equal(0f, QuaternionMath.Angle(rest, t.LocalRotation), 2);

        swing.Enabled = false;
        Assert.Equal(0f, QuaternionMath.Angle(rest, t.LocalRotation), 3);
    }

    [Fact]
    public void Pieces_with_one_speed_swing_in_step_by_game_time()
    {
        var a = Make(Quaternion.Identity, 10f, 2f);
        var b = Make(Quaternion.Identity, 10f, 2f);
        // Same time and same speed must give the same angle; a phase kept per object would set the
        // two apart.
        a.Apply(1.3f);
        b.Apply(1.3f);
        Assert.Equal(0f, QuaternionMath.Angle(a.Transform.LocalRotation, b.Transform.LocalRotation), 3);
    }
}
