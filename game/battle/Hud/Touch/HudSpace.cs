using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Screen and HUD placement. HUD canvases draw as overlays here, whose space is the screen's pixels, so the HUD
/// camera takes part only for canvases drawn into a camera.
/// </summary>
public static class HudSpace
{
    public static Camera? EventCamera(Transform t) => t.SceneObject.GetComponentInParent<Canvas>()?.EventCamera;

    /// <summary>Screen pixels (from the bottom-left) of a transform's world position.</summary>
    public static Vector2 ScreenOf(Transform t) => RectTransformUtility.WorldToScreenPoint(EventCamera(t), t.Position);

    /// <summary>Moves a transform so that it sits at a screen point, on its parent's plane.</summary>
    public static void PlaceAtScreen(Transform t, Vector2 screen)
    {
        if (t.Parent?.SceneObject.GetComponent<RectTransform>() is { } parent
            && RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, screen, EventCamera(t), out var world))
            t.Position = world;
        else t.Position = new Vector3(screen, 0f);
    }

    /// <summary>
    /// Places a HUD element over a world point: the point's viewport coordinates under the world camera, times the
    /// parent's size, become the element's position from its parent's lower-left corner (anchors there), so it stands
    /// at the same viewport point of the HUD. Only the position moves each frame: moving the anchors resized the
    /// element between the two writes, which re-laid its text out. False (and nothing moved) for a point behind the camera.
    /// </summary>
    public static bool PlaceOverWorldPoint(RectTransform rect, Camera worldCamera, Vector3 world)
    {
        var viewport = worldCamera.WorldToViewportPoint(world);
        if (viewport.Z < 0f) return false;
        if (rect.AnchorMin != Vector2.Zero || rect.AnchorMax != Vector2.Zero)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
        }
        var parentSize = rect.Transform.Parent?.SceneObject.GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;
        rect.AnchoredPosition = new Vector2(viewport.X, viewport.Y) * parentSize;
        return true;
    }

    /// <summary>
    /// The signed angle in degrees from a forward vector to a direction about an up vector: positive when up and
    /// forward × direction point the same way (0 counts as positive), 0 for degenerate vectors.
    /// </summary>
    public static float SignedAngle(Vector3 forward, Vector3 direction, Vector3 up)
    {
        var lengths = forward.Length() * direction.Length();
        if (lengths < 1e-15f) return 0f;
        var cos = Math.Clamp(Vector3.Dot(forward, direction) / lengths, -1f, 1f);
        var angle = MathF.Acos(cos) * 180f / MathF.PI;
        return Vector3.Dot(up, Vector3.Cross(forward, direction)) >= 0f ? angle : -angle;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static Quaternion ScreenRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}
