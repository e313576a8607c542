/*
 * Keeps a layout group from showing wider than a width measured once in Awake. Bind subscribes to
 * the target's rectangle, and each value reruns the fit from the stored width and scale.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>Shrinks a layout group uniformly whenever its preferred width outgrows the width its reference had at wake-up.</summary>
public class ScaleLayoutGroupToFitWidth : View<object>
{
    public enum Source
    {
        Self = 0,
        Parent = 1,
    }

    /// <summary>The layout group to scale (any behaviour that reports a preferred width).</summary>
    public Behaviour? target;
    public Source fitDimensionsOf;

    private float _targetOriginWidth;
    private Vector3 _targetOriginScale = Vector3.One;

    protected override void Awake()
    {
        var reference = fitDimensionsOf == Source.Self ? target!.Transform : target!.Transform.Parent!;
        _targetOriginWidth = reference.SceneObject.GetComponent<RectTransform>()!.Rect.Width;
        _targetOriginScale = target.Transform.LocalScale;
    }

    public override void Bind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var rect = UiObjects.EnsureRect(target!.SceneObject);
        // Prepending the current rectangle makes the first fit happen on subscribing, without
        // waiting for a change.
        container.Add(rect.RectChanged.Prepend(rect.Rect).Subscribe(this, static (_, s) => s.ScaleTargetToFitDimensions()));
    }

    public void ScaleTargetToFitDimensions()
    {
        Canvas.ForceUpdateCanvases();
        var preferred = LayoutUtility.GetPreferredWidth(UiObjects.EnsureRect(target!.SceneObject));
        // An origin width of 400 against a preferred 500 gives 0.8; against 200 it gives 2, which
        // Min caps at 1. A preferred width of 0 skips the division and yields scale 0.
        var f = preferred > 0 ? _targetOriginWidth / preferred : 0;
        // Multiplies the scale saved in Awake, not the current one, so repeated fits do not
        // compound.
        target.Transform.LocalScale = _targetOriginScale * Math.Min(f, 1);
    }
}
