/*
 * Covers the lines and marks that are drawn over the battlefield: the laser and its flare, the
 * laser's sway settings, the guide line's path geometry and the blob shadow. Components that
 * depend on their content are made from registered templates through Make, while pure calculations
 * run on a component added to a bare object. Some tests fill a template with bad values and
 * instantiate it, because the correction shows on the copy. Calls are checked directly, without
 * stepping the world.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Views;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Battle.Views;

[Collection(EngineCollection.Name)]
public sealed class LineViewsTests : IDisposable
{
    private readonly World _world = new();

    /// <summary>
    /// Make looks templates up by path, so they have to be registered before any test body runs.
    /// </summary>
    public LineViewsTests() => EffectTemplates.Register(_world.Resources);

    public void Dispose() => _world.Dispose();

    private static T Make<T>(string path) where T : class => EngineObject.Instantiate(Resources.Load<SceneObject>(path)!).GetComponent<T>()!;

    [Fact]
    public void A_laser_shows_the_renderer_of_its_mode_and_hides_for_none_or_a_mode_without_one()
    {
        var laser = Make<LaserLineView>(LaserLineView.TemplatePath);
        Assert.All(laser.renderers!, r => Assert.False(r!.Enabled));
        laser.SetLaserMode(AIConsts.LaserMode.None);
        // None is an ordinary mode without a renderer, so currentRenderer becomes null rather than
        // keeping an earlier choice.
        Assert.Null(laser.currentRenderer);
        laser.SetLaserMode(AIConsts.LaserMode.Sniper);
        Assert.Same(laser.renderers![0], laser.currentRenderer);
        Assert.True(laser.renderers[0]!.Enabled);
        laser.Setup(Vector3.Zero, new Vector3(0, 1, 20));
        Assert.Equal(new Vector3(0, 1, 20), laser.currentRenderer!.GetPosition(1));
        // Sniper uses renderer 0 and Rocket renderer 1. Changing mode must switch the old one off,
        // or two beams would show together.
        laser.SetLaserMode(AIConsts.LaserMode.Rocket);
        Assert.False(laser.renderers[0]!.Enabled);
        Assert.True(laser.renderers[1]!.Enabled);
        // No mode is defined for 7 among the renderers, so the value must be treated like None
        // instead of running past the end of the array.
        laser.SetLaserMode((AIConsts.LaserMode)7);
        Assert.Null(laser.currentRenderer);
        Assert.All(laser.renderers, r => Assert.False(r!.Enabled));
        // There is no renderer to write to now, and start equals end; the call passes by simply
        // returning.
        laser.Setup(Vector3.One, Vector3.One);
    }

    [Fact]
    public void A_flare_scales_by_intensity_clamped_to_one_keeping_z()
    {
        var flare = Make<LaserFlareView>(LaserFlareView.TemplatePath);
        var image = flare.flareImages![0]!;
        Assert.False(image.Enabled);
        // An odd scale is put on the image to show that the result does not build on the current
        // one: x, y and z all come from the remembered scale.
        image.Transform.LocalScale = new Vector3(2f, 1f, 5f);
        // The scale remembered at creation is the template's (1, 1, 1).
        flare.SetLaserMode(AIConsts.LaserMode.Sniper);
        Assert.Same(image, flare.currentImage);
        // Intensity is clamped to 0..1 and moves x and y between 1 and the largest scale, 3 in
        // this template: 2 counts as 1 and gives 3, -1 counts as 0 and gives 1. Z stays at 1
        // throughout.
        flare.SetIntensivity(2f);
        Assert.Equal(new Vector3(3f, 3f, 1f), image.Transform.LocalScale);
        flare.SetIntensivity(-1f);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
        flare.SetPosition(new Vector3(4, 5, 6));
        Assert.Equal(new Vector3(4, 5, 6), flare.Transform.Position);
    }

    [Fact]
    public void A_flare_whose_largest_scale_is_below_one_is_raised_to_one()
    {
        var o = new SceneObject("flare");
        var view = o.AddComponent<LaserFlareView>();
        Assert.Equal(1f, view.scaleMaxCoef);
        var t = SceneObject.CreateTemplate("flare");
        var img = SceneObject.CreateTemplate("img");
        img.Transform.SetParent(t.Transform, false);
        var v = t.AddComponent<LaserFlareView>();
        v.flareImages = new[] { img.AddComponent<Image>() };
        v.scaleMaxCoef = 0.3f;
        // The 0.3 written to the template is corrected on the instantiated copy. A largest scale
        // below one would make the flare shrink as its intensity grew.
        Assert.Equal(1f, EngineObject.Instantiate(t).GetComponent<LaserFlareView>()!.scaleMaxCoef);
    }

    [Fact]
    public void The_sway_settings_are_made_sane_and_read_the_curve_clamped()
    {
        var t = SceneObject.CreateTemplate("bot");
        var m = t.AddComponent<LaserMagnitude>();
        m.periodCountHor = -2;
        m.maxAngleVer = -5f;
        m.randomRollAngle = 90f;
        m.curve = new Platform.Engine.Animation.AnimationCurve(new Platform.Engine.Animation.Keyframe(0f, 0f), new Platform.Engine.Animation.Keyframe(1f, 1f));
        var copy = EngineObject.Instantiate(t).GetComponent<LaserMagnitude>()!;
        // Negative counts and angles become 0 and the roll angle is capped, here from 90 to 45.
        Assert.Equal((0, 0f, 45f), (copy.periodCountHor, copy.maxAngleVer, copy.randomRollAngle));
        // The curve has keys at 0 and 1, so times outside that range must read as the nearest end:
        // 3 like 1, and -1 like 0.
        Assert.Equal(copy.GetValue(1f), copy.GetValue(3f));
        Assert.Equal(copy.GetValue(0f), copy.GetValue(-1f));
        copy.curve = null;
        Assert.Throws<NullReferenceException>(() => copy.GetValue(0.5f));
    }

    private static NavigationLineView Line(float endCap = 1f, int depth = 2)
    {
        var view = new SceneObject("line").AddComponent<NavigationLineView>();
        view.endCapLength = endCap;
        view.deepOfIteration = depth;
        return view;
    }

    /// <summary>
    /// With a cap of 1, a length of 5 has room for both cap points, giving 4 with the two ends. At
    /// 1.5 one cap leaves 0.5, too short for another, so there are 3; at 0.5 there is none.
    /// </summary>
    [Theory]
    [InlineData(5f, 4)]
    [InlineData(1.5f, 3)]
    [InlineData(0.5f, 2)]
    public void A_straight_path_gets_a_cap_point_at_each_end_that_is_longer_than_the_cap(float length, int points)
    {
        var result = new List<Vector3>();
        Line().Smooth(new[] { Vector3.Zero, new Vector3(0, 0, length) }, result);
        Assert.Equal(points, result.Count);
        Assert.Equal(Vector3.Zero, result[0]);
        Assert.Equal(new Vector3(0, 0, length), result[^1]);
    }

    [Theory]
    [InlineData(2, 4)]
    [InlineData(0, 1)]
    public void Each_interior_corner_becomes_two_to_the_depth_points(int depth, int perCorner)
    {
        var result = new List<Vector3>();
        // The cap of 100 is longer than either 10-unit leg, so no cap points are added and the
        // count is the two ends plus the corner's share: 2^2 = 4 at depth 2, and 2^0 = 1 at depth
        // 0.
        Line(endCap: 100f, depth: depth).Smooth(new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10) }, result);
        Assert.Equal(2 + perCorner, result.Count);
    }

    [Fact]
    public void A_stretch_over_a_walkable_slope_bends_up_at_most_ten_times_a_wall_does_not_and_the_points_run_from_the_target()
    {
        // The layers must be registered before the name is looked up, or the colliders below would
        // not land on the layer the line's raycasts test.
        PhysicsLayers.Register(_world);
        var layer = Layers.NameToLayer("MoveShootCollider");
        var ramp = new SceneObject("ramp") { Layer = layer };
        ramp.Transform.Position = new Vector3(0, 0.3f, 5);
        // Tilting the normal by 0.4 towards negative z makes a slope of about 22 degrees that
        // rises along the path, shallow enough to count as walkable.
        ramp.Transform.Rotation = Platform.Engine.QuaternionMath.FromToRotation(Vector3.UnitY, Vector3.Normalize(new Vector3(0, 1, -0.4f)));
        ramp.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 4);
        var line = Line();
        line.upOffset = 0.1f;
        line.raycastDist = 0.01f;
        var fixedPoints = new List<Vector3>();
        line.FixCorners(new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 0.5f, 10) }, fixedPoints);
        Assert.Equal(new Vector3(0, 0.5f, 10), fixedPoints[0]);
        Assert.Equal(new Vector3(0, 0.5f, 0), fixedPoints[^1]);
        // The two ends plus between one and ten added bends give 3 to 12 points; the upper bound
        // keeps the correction from looping without end.
        Assert.InRange(fixedPoints.Count, 3, 12);
        Assert.Contains(fixedPoints, p => p.Y > 0.55f);

        var wall = new SceneObject("wall") { Layer = layer };
        // The wall stands at x = 20, clear of the ramp, and reaches from y 0 to 2, so the path at
        // 0.5 meets an upright face.
        wall.Transform.Position = new Vector3(20, 1, 5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.5f);
        line.FixCorners(new[] { new Vector3(20, 0.5f, 0), new Vector3(20, 0.5f, 10) }, fixedPoints);
        // The list still held the ramp's points, so a count of 2 shows both that the wall added no
        // bend and that FixCorners clears its output first.
        Assert.Equal(2, fixedPoints.Count);
    }

    [Fact]
    public void The_guide_line_is_made_hidden_and_empty_and_switches_its_object()
    {
        var line = Make<NavigationLineView>(Common.GeneralConsts.TUTORIAL_NAVIGATION_LINE_PATH);
        // A new line has no points, so nothing can be drawn before a path has been planned.
        Assert.Equal(0, line.lineRenderer!.positionCount);
        line.SetVisibility(false);
        Assert.False(line.isVisible);
        line.SetVisibility(true);
        Assert.True(line.isVisible);
    }

    [Fact]
    public void The_blob_shadow_sits_under_its_root_and_has_no_size_while_the_root_is_hidden()
    {
        var caster = new SceneObject("bot").AddComponent<CharacterShadowBlobCaster>();
        caster.shadowSize = 1.5f;
        caster.shadowMaxDistance = 3f;
        caster.GetShadowBlobPositionAndSize(out var p, out var size);
        // Without a root there is nothing to stand under, so position and size are both zero
        // instead of an error.
        Assert.Equal((Vector3.Zero, 0f), (p, size));
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(1, 0, 1);
        caster.shadowRoot = root.Transform;
        caster.GetShadowBlobPositionAndSize(out p, out size);
        Assert.Equal((new Vector3(1, 0, 1), 1.5f), (p, size));
        // Hiding the root brings the size to 0 while the maximum distance remains 3, so the size
        // is what tells a caller to draw no shadow.
        root.SetActive(false);
        caster.GetShadowBlobPositionAndSize(out _, out size);
        Assert.Equal(0f, size);
        Assert.Equal(3f, caster.GetShadowBlobMaxDistance());
    }
}
