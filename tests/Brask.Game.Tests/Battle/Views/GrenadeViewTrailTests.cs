using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Views;

/// <summary>The grenade view's trail: drawn behind it in flight, forgotten when the pooled view comes back.</summary>
[Collection(EngineCollection.Name)]
public sealed class GrenadeViewTrailTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_flying_grenade_leaves_a_fading_trail_that_a_reused_view_does_not_draw_back()
    {
        var template = _world.World.Resources.Load<SceneObject>(GrenadeView.TemplatePath)!;
        var o = EngineObject.Instantiate(template);
        o.SetActive(true);
        var view = o.GetComponent<GrenadeView>()!;
        var trail = view.trail!;
        for (var i = 0; i < 6; i++)
        {
            o.Transform.Position = new Vector3(0f, 1f, i * 0.5f);
            _world.Step();
        }
        Assert.True(trail.positionCount >= 5, $"{trail.positionCount} trail points in flight");
        Assert.True(trail.Enabled);

        // Older than the trail's time, the first points are gone while the grenade flies on.
        _world.Step((int)(GrenadeView.TrailTime / BattleWorld.Dt) + 2);
        Assert.True(trail.positionCount <= 1, $"{trail.positionCount} points left after the trail's time");

        // Back to the pool after the blast, out again for the next throw elsewhere.
        o.Transform.Position = new Vector3(0f, 1f, 20f);
        _world.Step();
        o.SetActive(false);
        o.Transform.Position = new Vector3(5f, 1f, -3f);
        o.SetActive(true);
        Assert.Equal(0, trail.positionCount);
        _world.Step();
        Assert.All(Enumerable.Range(0, trail.positionCount), i => Assert.Equal(new Vector3(5f, 1f, -3f), trail.GetPosition(i)));

        trail.Clear();
        o.Transform.Position = new Vector3(5f, 1f, -1f);
        _world.Step();
        view.ClearTrail();
        Assert.Equal(0, trail.positionCount);
    }
}
