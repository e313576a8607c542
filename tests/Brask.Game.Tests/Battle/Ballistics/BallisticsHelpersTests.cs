/*
 * Checks the arc path helpers: how high a path rises, where a point on it stands at a given time,
 * and whether it hits a collider. Each test calculates a path of length 10 at speed 5 and queries
 * it. The collision test needs the engine world with its physics layers, which the constructor
 * sets up.
 */
using System.Numerics;
using Brask.Game.Battle.Ballistics;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Tests.Battle.Ballistics;

[Collection(EngineCollection.Name)]
public sealed class BallisticsHelpersTests : IDisposable
{
    readonly World _world = new();

    public BallisticsHelpersTests()
    {
        PhysicsLayers.Register(_world);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1f, 5f, 0.1f, 2f)]  // min + d × coef
    [InlineData(1f, 1.5f, 0.1f, 1.5f)] // capped by the maximum
    [InlineData(3f, 2f, 0f, 2f)]    // a maximum below the minimum wins
    public void The_arc_height_is_the_capped_distance_rule(float min, float max, float coef, float height)
    {
        // In the first row the height is 1 + 10·0.1 = 2, under the maximum of 5.
        var data = BallisticsHelpers.CalculatePath(Vector3.Zero, new Vector3(0, 0, 10), min, max, coef, 5f);
        Assert.Equal(new Vector3(0, height, 0), data.elevation);
        Assert.Equal(2f, data.arrivalTime);
        // Times outside the flight are held at its ends, and time 1 of 2 is the middle, where the
        // full height is reached.
        Assert.Equal(new Vector3(0, 0, 10), BallisticsHelpers.GetPositionAlongPath(data, 99f));
        Assert.Equal(new Vector3(0, height, 5), BallisticsHelpers.GetPositionAlongPath(data, 1f));
        Assert.Equal(Vector3.Zero, BallisticsHelpers.GetPositionAlongPath(data, -1f));
    }

    [Fact]
    public void A_ceiling_blocks_the_arc_but_not_the_straight_line()
    {
        var ceiling = new SceneObject("Ceiling") { Layer = LayerConsts.ShootColliderLayer };
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.2f, 8f);
        // The slab fills y 1.4 to 1.6 over z 1 to 9, between the arc's top at 3 and the flat path
        // at 0.
        ceiling.Transform.Position = new Vector3(0f, 1.5f, 5f);
        var arc = BallisticsHelpers.CalculatePath(Vector3.Zero, new Vector3(0, 0, 10), 3f, 3f, 0f, 5f);
        Assert.True(BallisticsHelpers.CheckPathForCollision(arc));
        var flat = BallisticsHelpers.CalculatePath(Vector3.Zero, new Vector3(0, 0, 10), 0f, 0f, 0f, 5f);
        Assert.False(BallisticsHelpers.CheckPathForCollision(flat));
    }
}
