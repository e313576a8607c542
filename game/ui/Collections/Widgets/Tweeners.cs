/*
 * Runs two one-shot UI animations that advance by the frame's delta time in Update. Enabling
 * either component puts its start value on the sibling Image or LayoutElement, which must exist,
 * and each switches itself off on passing its end. The colour fade counts elapsed time, while the
 * height tween keeps its progress in the element's own PreferredHeight.
 */
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

/// <summary>Fades the image on its object from one colour to another once, after a delay; enabling it again restarts.</summary>
public class ImageColorTweener : Behaviour
{
    public Color from;
    public Color to;
    public float delay;
    public float time;
    public float elapsedTime;

    protected override void OnEnable()
    {
        elapsedTime = 0;
        SceneObject.GetComponent<Image>()!.Color = from;
    }

    protected override void Update()
    {
        elapsedTime += World.Time.DeltaTime;
        if (elapsedTime <= delay) return;
        var image = SceneObject.GetComponent<Image>()!;
        // A time of 0 never reaches the division, since elapsedTime is already past delay. With
        // delay 1 and time 2, an elapsedTime of 2 gives k = 0.5.
        if (elapsedTime < delay + time)
        {
            var k = (elapsedTime - delay) / time;
            image.Color = new Color(from.R + (to.R - from.R) * k, from.G + (to.G - from.G) * k, from.B + (to.B - from.B) * k, from.A + (to.A - from.A) * k);
            return;
        }
        image.Color = to;
        Enabled = false;
    }
}

/// <summary>Grows or shrinks the layout element's preferred height once, at a constant rate.</summary>
public class PreferredHeightTweener : Behaviour
{
    public float from;
    public float to;
    public float time;

    protected override void OnEnable() => SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = from;

    protected override void Update()
    {
        var element = SceneObject.GetComponent<LayoutElement>()!;
        var h = element.PreferredHeight;
        if (h != to)
        {
            h += World.Time.DeltaTime * (to - from) / time;
            // Equal signs mean the step went past the target. From 100 to 40 with steps of -24, h
            // runs 76, 52, 28; 28 - 40 is negative like 40 - 100, so h is set to 40.
            if (Math.Sign(to - from) == Math.Sign(h - to))
            {
                h = to;
                Enabled = false;
            }
        }
        element.PreferredHeight = h;
    }
}
