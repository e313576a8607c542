using Brask.Game.Ui.Binding;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Debug.CheatTree;

/// <summary>
/// A parameter row's editor: a child view of the same parameter view model, from the template named after its type
/// ("IntFieldCheatParamViewModel" gives "IntFieldCheatParam"), the <see cref="removedNamePart"/> taken out and
/// <see cref="templatePrefix"/> put before it, under <see cref="controlsParent"/>.
/// </summary>
public sealed class CheatCommandParamView : View<ICheatCommandParamViewModel>
{
    public RectTransform? controlsParent;
    public string templatePrefix = "";
    public string removedNamePart = "";

    public string TemplateNameOf(ICheatCommandParamViewModel viewModel)
    {
        var name = TypedBinder.TemplateNameFromViewModel(viewModel);
        if (removedNamePart.Length > 0) name = name.Replace(removedNamePart, "", StringComparison.Ordinal);
        return templatePrefix + name;
    }

    public override void Bind(ICheatCommandParamViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        container.Add(typedBinder.CreateChild(viewModel, controlsParent?.Transform ?? Transform, TemplateNameOf));
}

/// <summary>Dims a command through its canvas group while its parameters are not valid.</summary>
public sealed class CheatCommandView : View<ICheatCommandViewModel>
{
    public CanvasGroup? canvasGroup;
    public float validAlpha = 1f;
    public float invalidAlpha = 0.4f;

    public override void Bind(ICheatCommandViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        container.Add(viewModel.isValid.Subscribe(valid =>
        {
            if (canvasGroup is not null) canvasGroup.Alpha = valid ? validAlpha : invalidAlpha;
        }));
}

/// <summary>Dims a node's bookmark button through its canvas group while the node cannot be bookmarked.</summary>
public sealed class CheatTreeNodeView : View<ICheatTreeNodeViewModel>
{
    public CanvasGroup? canvasGroup;
    public float enabledAlpha = 1f;
    public float disabledAlpha = 0.4f;

    public override void Bind(ICheatTreeNodeViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        container.Add(viewModel.canBeBookmarked.Subscribe(can =>
        {
            if (canvasGroup is not null) canvasGroup.Alpha = can ? enabledAlpha : disabledAlpha;
        }));
}
