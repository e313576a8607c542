using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Tutorial;

/// <summary>
/// The tutorial messages' templates: one per message name ("MetaTutorialMessage_" and the name), built in code on
/// first use. Each shows the text "LID_" and the name in capitals in a strip at the bottom; a tap continues.
/// </summary>
public static class MetaTutorialMessageTemplates
{
    public static readonly Color Strip = new(0.05f, 0.07f, 0.10f, 0.92f);

    public static void EnsureRegistered(ResourceRegistry registry, string messageName)
    {
        var path = MetaTutorialMessageViewModel.TemplatePrefix + messageName;
        if (!registry.Contains(path)) registry.Register(path, () => Message(path));
    }

    public static LocalizedStringId TextOf(string messageName) => new("LID_" + messageName.ToUpperInvariant(), "");

    private static SceneObject Message(string path)
    {
        var template = SceneObject.CreateTemplate(path);
        var root = UiObjects.EnsureRect(template).Stretch();
        var view = template.AddComponent<MetaTutorialMessageView>();
        var strip = ShellTemplates.Box(root, "Strip", Strip);
        // Low enough to leave the hub's bottom row, and a highlight frame around one of its buttons, uncovered.
        strip.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1400, 130), new Vector2(0.5f, 0));
        view.tap = strip.SceneObject.AddComponent<Button>();
        view.text = ShellTemplates.Text(strip.Rect(), "Text", "", 40, Color.White);
        view.text.Rect().Stretch(30, 10, 30, 10);
        view.text.Alignment = TextAnchor.MiddleCenter;
        view.text.RaycastTarget = false;
        return template;
    }
}

public sealed class MetaTutorialMessageView : View<MetaTutorialMessageViewModel>
{
    public Label? text;
    public Button? tap;

    public override void Bind(MetaTutorialMessageViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(MetaTutorialMessageTemplates.TextOf(viewModel.context)), text!, null, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.tapContinue, tap!, container);
        container.Add(viewModel.isShown.Subscribe(shown => tap!.SceneObject.SetActive(shown)));
        // Scene checks follow which message the window shows, and that it goes with its step (before a battle, say).
        Platform.Engine.EngineLog.Info("Tutorial message shown: " + viewModel.context);
        container.Add(Disposable.Create(() => Platform.Engine.EngineLog.Info("Tutorial message gone: " + viewModel.context)));
    }
}
