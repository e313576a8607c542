using System.Numerics;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.TutorialSequences;

/// <summary>
/// The on-screen form of a menu tutorial highlight: a bright frame just outside the element to press, shown while the
/// element's highlighted flag is on. It takes no input, so the press goes to the element inside it.
/// </summary>
public static class TutorialHighlightFrame
{
    public static readonly Color FrameColor = new(1f, 0.55f, 0.05f);
    public const float Thickness = 10, Margin = 6;
    public const string Name = "Tutorial Highlight";

    /// <summary>Shows the frame under <paramref name="target"/> while <paramref name="highlighted"/> is true.</summary>
    /// <remarks>
    /// The frame is built on the first highlight, not while the view binds: adding a child reads the target's rect,
    /// and reading it before the dialog is placed under its canvas fixes the target's anchoring too early.
    /// </remarks>
    public static void Bind(RectTransform target, Observable<bool> highlighted, ICollection<IDisposable> container)
    {
        container.Add(highlighted.DistinctUntilChanged().Subscribe(on =>
        {
            if (on) Attach(target).SceneObject.SetActive(true);
            else Existing(target)?.SceneObject.SetActive(false);
        }));
    }

    private static RectTransform? Existing(RectTransform target) => target.Transform.Find(Name)?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The frame object under the target, built on first use; it follows the target's size.</summary>
    public static RectTransform Attach(RectTransform target)
    {
        if (Existing(target) is { } existing) return existing;
        var frame = UiObjects.Create(Name, target).Stretch();
        const float across = 2 * (Margin + Thickness);
        Bar(frame, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(across, Thickness), new Vector2(0, Margin));
        Bar(frame, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(across, Thickness), new Vector2(0, -Margin));
        Bar(frame, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0.5f), new Vector2(Thickness, 2 * Margin), new Vector2(-Margin, 0));
        Bar(frame, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(Thickness, 2 * Margin), new Vector2(Margin, 0));
        return frame;
    }

    private static void Bar(RectTransform frame, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 at)
    {
        var rt = UiObjects.Create(name, frame);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = FrameColor;
        image.RaycastTarget = false;
    }
}
