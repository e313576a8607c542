/*
 * Checks how the move executor picks the off-mesh link a path runs over, with corners and links
 * made by hand and no mesh.
 */
using System.Numerics;
using Brask.Game.Battle.Bots.Executors;
using Platform.Engine;
using Platform.Engine.Navigation;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class NavMeshMoveTests
{
    static OffMeshLink Link(Vector3 start, Vector3 end)
    {
        var link = new SceneObject("Link").AddComponent<OffMeshLink>();
        var a = new SceneObject("Start");
        a.Transform.Position = start;
        var b = new SceneObject("End");
        b.Transform.Position = end;
        link.StartTransform = a.Transform;
        link.EndTransform = b.Transform;
        return link;
    }

    [Fact]
    public void A_link_matches_when_two_consecutive_corners_past_the_first_lie_within_reach_of_its_ends()
    {
        var corners = new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, -2, 7), new Vector3(0, -2, 12) };
        // Both links fit corners 1 and 2. The far one starts 0.4 from its corner and is passed
        // over although its end is exact; the near one is off by 0.3 and 0.2 and matches, so both
        // ends must be within reach.
        var far = Link(new Vector3(0, 0, 5.4f), new Vector3(0, -2, 7));
        var near = Link(new Vector3(0.3f, 0, 5), new Vector3(0, -2, 7.2f));
        Assert.Same(near, NavMeshMoveExecutor.FindLink(new[] { far, near }, corners, 4));

        // A link that is not activated is skipped even when its ends fit, so nothing is left to
        // find.
        near.Activated = false;
        Assert.Null(NavMeshMoveExecutor.FindLink(new[] { far, near }, corners, 4));
        near.Activated = true;
        // Two corners leave no pair past the first.
        Assert.Null(NavMeshMoveExecutor.FindLink(new[] { near }, corners, 2));
    }
}
