/*
 * Builds a simple menu screen in code and connects its button to an action supplied by the caller.
 * EnsureTemplate registers the builder under TemplateName, and this has to happen before the
 * screen is requested by that name. Bind then joins the view to its view model, so that a press
 * travels through the play command to the action given to the constructor.
 */
using System.Numerics;
using Brask.Ivra;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using Platform.Engine.Rendering;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Meta.Scope;

/// <summary>
/// The main menu until the meta screens come: a title and a Play button that starts a region run. Replaced by the
/// landing screen's view model as the root's background.
/// </summary>
public sealed class MainMenuStandInViewModel : WithCompositeDisposable
{
    public const string TemplateName = "MainMenuStandIn";

    public MainMenuStandInViewModel(Action play)
    {
        this.play = new GatedCommand<Unit>();
        // Inside the lambda, play is the constructor's parameter and not the property, so
        // executing the command calls the supplied action and does not loop back.
        Add(this.play.Subscribe(_ => play()));
        Add(this.play);
    }

    public string title => "Brask";

    public GatedCommand<Unit> play { get; }

    /// <summary>Registers the stand-in's template once per resource registry.</summary>
    public static void EnsureTemplate(ResourceRegistry registry)
    {
        // The check makes repeated calls harmless: a registry that already has the name keeps its
        // first registration.
        if (!registry.Contains(TemplateName)) registry.Register(TemplateName, BuildTemplate);
    }

    private static SceneObject BuildTemplate()
    {
        var template = SceneObject.CreateTemplate(TemplateName);
        var root = UiObjects.EnsureRect(template).Stretch();
        var view = template.AddComponent<MainMenuStandInView>();
        ShellTemplates.Box(root, "Background", new Color(0.10f, 0.14f, 0.20f)).Rect().Stretch();
        var title = ShellTemplates.Text(root, "Title", "Brask", 72, Color.White);
        title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(800, 100));
        title.Alignment = TextAnchor.MiddleCenter;
        var button = ShellTemplates.Box(root, "Play", ShellTemplates.ButtonGreen);
        button.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(320, 96));
        ShellTemplates.Caption(button.Rect(), "Play");
        // Bind uses both references without a null check, so they must be set before the template
        // is returned.
        view.title = title;
        view.playButton = button.SceneObject.AddComponent<Button>();
        return template;
    }
}

public sealed class MainMenuStandInView : View<MainMenuStandInViewModel>
{
    public Label? title;
    public Button? playButton;

    public override void Bind(MainMenuStandInViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Replaces the text set in the template; it is copied once, at binding.
        title!.Text = viewModel.title;
        typedBinder.BindButtonToReactiveCommand(viewModel.play, playButton!, container);
    }
}
