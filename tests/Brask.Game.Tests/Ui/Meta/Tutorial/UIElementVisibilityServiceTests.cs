/*
 * Checks how UIElementVisibilityService.Evaluate turns an element's corners and an optional mask
 * into a pair: fully visible, partly visible.
 */
using System.Numerics;
using Brask.Game.Ui.Meta.Tutorial;

namespace Brask.Game.Tests.Ui.Meta.Tutorial;

public sealed class UIElementVisibilityServiceTests
{
    /// <summary>
    /// Lists the corners in order around the rectangle, starting from the low x, low y one.
    /// </summary>
    private static Vector3[] Rect(float x0, float y0, float x1, float y1) =>
        [new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)];

    [Theory]
    // Inside, half in, covering the mask with every corner outside, right edge on the mask's right edge, touching edge to edge, outside.
    [InlineData(0.3f, 0.3f, 0.4f, 0.4f, true, true)]
    [InlineData(0.5f, 0.3f, 0.9f, 0.4f, false, true)]
    [InlineData(0.1f, 0.1f, 0.9f, 0.9f, false, true)]
    [InlineData(0.3f, 0.3f, 0.7f, 0.4f, false, true)]
    [InlineData(0.7f, 0.3f, 0.9f, 0.4f, false, false)]
    [InlineData(0.8f, 0.8f, 0.9f, 0.9f, false, false)]
    public void An_element_is_tested_against_its_mask(float x0, float y0, float x1, float y1, bool full, bool partial)
    {
        // The mask's far edge is exclusive: an element ending at 0.7 is not full but still
        // partial, and one starting at 0.7 is neither.
        var mask = Rect(0.2f, 0.2f, 0.7f, 0.7f);
        Assert.Equal((full, partial), UIElementVisibilityService.Evaluate(Rect(x0, y0, x1, y1), mask));
    }

    [Fact]
    public void Without_a_mask_the_viewport_clips_and_its_far_edges_are_outside()
    {
        Assert.Equal((true, true), UIElementVisibilityService.Evaluate(Rect(0, 0, 0.99f, 0.99f), null));
        // With no mask the clip area runs from 0 up to but not including 1, so corners at 1 fall
        // outside.
        Assert.Equal((false, true), UIElementVisibilityService.Evaluate(Rect(0, 0, 1, 1), null));
        Assert.Equal((false, false), UIElementVisibilityService.Evaluate(Rect(1, 0, 2, 1), null));
    }
}
