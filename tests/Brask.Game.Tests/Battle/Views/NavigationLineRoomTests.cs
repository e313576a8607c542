/*
 * Runs the player's guide line inside a loaded room, where it plans over a real navigation mesh.
 * Init hands it the two end transforms, SetVisibility switches it on, and a room step makes it
 * compare the ends with their last positions and re-plan if one has moved far enough. The tests
 * read the outcome from the line renderer's points.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Views;

[Collection(EngineCollection.Name)]
public sealed class NavigationLineRoomTests
{
    /// <summary>
    /// The two moves bracket the threshold: 0.3 is still too little and 0.32 is enough.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.32f, true)]
    public void The_guide_line_follows_the_navigation_mesh_and_re_plans_only_once_an_end_moved_far_enough(float move, bool replans)
    {
        using var room = new TargetRoom().Load();
        var line = room.Player.navigationLineView.navigationLineView;
        Assert.False(line.isVisible);
        var source = new SceneObject("from").Transform;
        source.Position = new Vector3(-4f, 0f, 5f);
        var target = new SceneObject("to").Transform;
        target.Position = new Vector3(4f, 0f, 23f);
        line.Init(source, target);
        line.SetVisibility(true);
        room.Step();
        var renderer = ((NavigationLineView)line).lineRenderer!;
        Assert.True(renderer.positionCount >= 4, $"{renderer.positionCount} points");
        // The line runs from the target to the source, lifted above the ground.
        Assert.True(Vector3.Distance(renderer.GetPosition(0), new Vector3(4f, 0.1f, 23f)) < 0.3f, renderer.GetPosition(0).ToString());
        var first = renderer.GetPosition(0);
        target.Position += new Vector3(move, 0f, 0f);
        room.Step();
        // The first point belongs to the target, so any re-plan after the move must shift it; an
        // unchanged point means the old line was kept.
        Assert.Equal(replans, renderer.GetPosition(0) != first);
    }

    // The last positions start at the origin: ends that have not moved that far from it plan nothing yet.
    [Fact]
    public void Ends_near_the_origin_on_the_first_frame_plan_no_line_until_one_moves_away()
    {
        using var room = new TargetRoom().Load();
        var line = room.Player.navigationLineView.navigationLineView;
        var source = new SceneObject("from").Transform;
        // The ends lie 0.1 and about 0.22 from the origin, both under the distance that triggers
        // planning.
        source.Position = new Vector3(0f, 0f, 0.1f);
        var target = new SceneObject("to").Transform;
        target.Position = new Vector3(0.1f, 0f, 0.2f);
        line.Init(source, target);
        line.SetVisibility(true);
        room.Step();
        var renderer = ((NavigationLineView)line).lineRenderer!;
        Assert.Equal(0, renderer.positionCount);
        target.Position = new Vector3(4f, 0f, 23f);
        room.Step();
        Assert.True(renderer.positionCount >= 4, $"{renderer.positionCount} points");
    }
}
