/*
 * Supplies the engine side of the image, group and background body elements: templates built in
 * code and the views that fill them. Building a template creates the scene object, adds the view
 * and sets the fields that Bind relies on, so it has to come first. Bind then hands sprites and
 * tints to the binder, and the group and background views create child views under their own
 * transform. Those child views go into the passed container, which owns them.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>The templates of the image, group and background body elements.</summary>
public static class GenericBodyTemplates
{
    public static readonly (string Path, Func<SceneObject> Build)[] Templates =
    {
        ("GenericBodyImageElement", () => Element<GenericBodyImageView>("GenericBodyImageElement", 120, v => v.image = v.SceneObject.AddComponent<Image>())),
        ("GenericBodyHorizontalGroupElement", () => Element<GenericDialogElementGroupView>("GenericBodyHorizontalGroupElement", 80, v => v.horizontal = true)),
        ("GenericBodyVerticalGroupElement", () => Element<GenericDialogElementGroupView>("GenericBodyVerticalGroupElement", 80, _ => { })),
        ("GenericBodyWithBackgroundElement", () => Element<GenericBodyWithBackgroundView>("GenericBodyWithBackgroundElement", 100, v => v.background = v.SceneObject.AddComponent<Image>())),
    };

    /// <summary>
    /// setUp runs once the view component exists, because it writes the image, background or
    /// horizontal field that Bind later reads without a check.
    /// </summary>
    private static SceneObject Element<T>(string name, float height, Action<T> setUp) where T : Component, new()
    {
        var template = SceneObject.CreateTemplate(name);
        UiObjects.EnsureRect(template).Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(840, height), new Vector2(0.5f, 1));
        setUp(template.AddComponent<T>());
        return template;
    }
}

public sealed class GenericBodyImageView : View<GenericBodyImageElementViewModel>
{
    public Image? image;

    public override void Bind(GenericBodyImageElementViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The path is fixed, so it is wrapped as a one-value observable to fit the binder; the
        // tint can still change through the view model's reactive property.
        typedBinder.BindImageObservableStringTexture(Observable.Return<string?>(viewModel.imageSprite), image!, container);
        typedBinder.BindImageObservableColor(viewModel.imageTint, image!, container);
    }
}

/// <summary>The view of both groups: children in a row or a column with the paddings and spacing.</summary>
public sealed class GenericDialogElementGroupView : View<GenericBodyGroupViewModelBase>
{
    public bool horizontal;

    public override void Bind(GenericBodyGroupViewModelBase viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var pad = viewModel.paddings;
        // Running offset along the main axis: it starts at the left padding for a row and at the
        // top padding for a column.
        var at = horizontal ? (int)pad.W : (int)pad.X;
        foreach (var child in viewModel.children)
        {
            var view = typedBinder.CreateChild<object>(child, SceneObject.Transform);
            container.Add(view);
            // A child without a rect is still owned by the container but takes no room in the
            // layout.
            if (view.sceneObject.GetComponent<RectTransform>() is not { } rect)
                continue;
            rect.AnchoredPosition = horizontal ? new Vector2(at, -(int)pad.X) : new Vector2((int)pad.W, -at);
            // With top 10, left 20, spacing 5 and children 100 wide, a row puts them at x 20, 125
            // and 230, all at y -10; the cast drops fractions.
            at += (int)((horizontal ? rect.SizeDelta.X : rect.SizeDelta.Y) + viewModel.spacing);
        }
    }
}

public sealed class GenericBodyWithBackgroundView : View<GenericBodyWithBackgroundElementViewModel>
{
    public Image? background;

    public override void Bind(GenericBodyWithBackgroundElementViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindImageObservableStringTexture(Observable.Return<string?>(viewModel.imageSprite), background!, container);
        typedBinder.BindImageObservableColor(viewModel.imageTint, background!, container);
        container.Add(typedBinder.CreateChild<object>(viewModel.contentValue, SceneObject.Transform));
    }
}
