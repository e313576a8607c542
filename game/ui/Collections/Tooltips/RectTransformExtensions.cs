using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

public static class RectTransformExtensions
{
    private static readonly System.Numerics.Vector3[] s_corners = new System.Numerics.Vector3[4];

    /// <summary>The world rectangle in screen coordinates; without a camera (an overlay canvas) world space is screen space.</summary>
    public static Rect GetScreenRect(this RectTransform rectTransform, Camera? camera)
    {
        rectTransform.GetWorldCorners(s_corners);
        var lowerLeft = RectTransformUtility.WorldToScreenPoint(camera, s_corners[0]);
        var upperRight = RectTransformUtility.WorldToScreenPoint(camera, s_corners[2]);
        return new Rect(lowerLeft.X, lowerLeft.Y, upperRight.X - lowerLeft.X, upperRight.Y - lowerLeft.Y);
    }

    /// <summary>The element's rectangle as a box in the reference element's local space.</summary>
    public static Bounds GetBoundsRelativeTo(this RectTransform element, RectTransform reference)
    {
        element.GetWorldCorners(s_corners);
        var toReference = reference.Transform.WorldToLocalMatrix;
        var bounds = new Bounds(System.Numerics.Vector3.Transform(s_corners[0], toReference), System.Numerics.Vector3.Zero);
        for (var i = 1; i < s_corners.Length; i++) bounds.Encapsulate(System.Numerics.Vector3.Transform(s_corners[i], toReference));
        return bounds;
    }
}
