/*
 * Builds the consent screen's object tree in code and fills it in once a view model is bound.
 * Templates pairs the path with Build, which creates the panel with empty captions and stores its
 * labels and buttons in the public fields of GDPRView. Bind later reads those fields to set the
 * localized texts and connect the buttons to the view model's commands, so it depends on Build
 * having filled them.
 */
using System.Numerics;
using Brask.Game.Services.Kits;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Shell;

/// <summary>The consent dialog's template, shown as the root's background before the kits start.</summary>
public static class ConsentTemplates
{
    public const string Path = "GDPR";

    /// <summary>
    /// Holds the builder, not a built object: nothing is created until a caller invokes the
    /// delegate.
    /// </summary>
    public static readonly (string Path, Func<SceneObject> Build)[] Templates = { (Path, Build) };

    private static SceneObject Build()
    {
        // A background, not a dialog of the root's list: no dialog view on its root.
        var template = SceneObject.CreateTemplate(Path);
        var root = UiObjects.EnsureRect(template).Stretch();
        var view = template.AddComponent<GDPRView>();
        ShellTemplates.Box(root, "Background", ShellTemplates.LoadingBackground).Rect().Stretch();
        // The texts and buttons below are laid out for this 1000 by 560 panel, so their offsets
        // have to be revisited if its size changes.
        var panel = ShellTemplates.Box(root, "Panel", ShellTemplates.Panel).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 560));
        view.title = ShellTemplates.Text(panel, "Title", "", 44, Color.White);
        view.title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(920, 60), new Vector2(0.5f, 1));
        view.title.Alignment = TextAnchor.MiddleCenter;
        // The body starts 110 below the panel's top and is 220 tall, so it ends at 330, which is
        // 230 above the bottom. The policy buttons reach up to 150 + 80 = 230, so a taller body
        // would run into them.
        view.body = ShellTemplates.Text(panel, "Body", "", 30, new Color(0.85f, 0.87f, 0.92f));
        view.body.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(920, 220), new Vector2(0.5f, 1));
        view.body.Alignment = TextAnchor.MiddleCenter;
        (view.termOfUse, view.termOfUseText) = Button(panel, "Term Of Use Button", ShellTemplates.ButtonBlue, new Vector2(-240, 150));
        (view.privacyPolicy, view.privacyPolicyText) = Button(panel, "Privacy Policy Button", ShellTemplates.ButtonBlue, new Vector2(240, 150));
        (view.ok, view.okText) = Button(panel, "Ok Button", ShellTemplates.ButtonGreen, new Vector2(0, 40));
        return template;
    }

    /// <summary>
    /// Positions count from the panel's bottom centre. At 400 wide, the offsets -240 and 240 cover
    /// -440 to -40 and 40 to 440, leaving a gap of 80 between the two policy buttons.
    /// </summary>
    private static (Button, Label) Button(RectTransform panel, string name, Color color, Vector2 position)
    {
        var image = ShellTemplates.Box(panel, name, color);
        var anchor = new Vector2(0.5f, 0);
        image.Rect().Place(anchor, position, new Vector2(400, 80), anchor);
        var caption = ShellTemplates.Caption(image.Rect(), "");
        return (image.SceneObject.AddComponent<Button>(), caption);
    }
}

/// <summary>The consent dialog: title, body, the two policy buttons and OK, its texts from the localization.</summary>
public sealed class GDPRView : View<GDPRViewModel>
{
    /// <summary>
    /// These stay null until Build assigns them, and Bind suppresses the null warnings, so a part
    /// added here must also be assigned there.
    /// </summary>
    public Label? title;
    public Label? body;
    public Button? ok;
    public Label? okText;
    public Button? termOfUse;
    public Label? termOfUseText;
    public Button? privacyPolicy;
    public Label? privacyPolicyText;

    public override void Bind(GDPRViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindLocalizedTextStatic(title!, GDPRViewModel.textTitle, null, null, container);
        typedBinder.BindLocalizedTextStatic(body!, GDPRViewModel.textBody, null, null, container);
        typedBinder.BindLocalizedTextStatic(okText!, GDPRViewModel.textOk, null, null, container);
        typedBinder.BindLocalizedTextStatic(termOfUseText!, GDPRViewModel.textTermOfUse, null, null, container);
        typedBinder.BindLocalizedTextStatic(privacyPolicyText!, GDPRViewModel.textPrivacyPolicy, null, null, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.ok, ok!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.buttonTermOfUse, termOfUse!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.buttonPrivacyPolicy, privacyPolicy!, container);
        // Comes after the bindings, so input counted from the mark below finds the buttons already
        // connected.
        EngineLog.Info("Consent dialog shown");
        // Scripted input in development runs may count its frames from here.
        Brask.Game.Debug.ScriptedKeys.Mark(World.Current, Brask.Game.Debug.ScriptedKeys.ConsentMark);
    }
}
