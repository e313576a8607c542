/*
 * Builds a small debug screen that exercises the binder from two sides: a typed view that binds in
 * code, and a reflective panel whose binds name view-model members. Build prepares the camera,
 * canvas, event system and texts, then has the binder create the view for the view model. The
 * template must be registered under TemplatePath before that call. Build then finds the widgets by
 * the child names BuildTemplate gave them, so names and lookup paths must change together. The
 * view model and the binder share one SampleLocalization, so the language switch acts on the very
 * object the binder was given.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using static Brask.Game.Debug.UiScenes.SceneWidgets;

namespace Brask.Game.Debug.UiScenes;

/// <summary>The sample screen's model: a counter, the command that counts, and the language switch.</summary>
public sealed class BinderSampleViewModel : ITemplateProvider, IDisposable
{
    private readonly SampleLocalization _localization;

    public BinderSampleViewModel(SampleLocalization localization)
    {
        _localization = localization;
        // Passing count as the state argument lets the handler be static and capture nothing; each
        // execution adds one.
        increment.Subscribe(count, static (_, c) => c.Value++);
    }

    /// <summary>
    /// CreateChild is handed the view model and a parent but no path, so this property ties the
    /// model to the template registered in Build.
    /// </summary>
    public string templatePath => BinderSampleScene.TemplatePath;

    /// <summary>
    /// The designer label refers to this property by the plain string "count", and the sample texts
    /// use the same word as a placeholder. A rename still compiles, so change those strings with
    /// it.
    /// </summary>
    public ReactiveProperty<int> count { get; } = new(0);

    public GatedCommand<Unit> increment { get; } = new();

    /// <summary>Flips between English and German.</summary>
    public void SwitchLanguage() => _localization.SetLocale(_localization.localeName == "en" ? "de" : "en");

    /// <summary>
    /// The command goes first because its handler writes count; in the reverse order a press in
    /// between could reach a property already disposed.
    /// </summary>
    public void Dispose()
    {
        increment.Dispose();
        count.Dispose();
    }
}

/// <summary>The sample screen's code-first view: the counter and the +1 button; the designer panel binds itself.</summary>
public sealed class BinderSampleView : View<BinderSampleViewModel>
{
    /// <summary>
    /// BuildTemplate fills these three fields after adding the view component, hence the nullable
    /// types. Bind dereferences them with no check, so a template must set all three.
    /// </summary>
    public Label? counterLabel;
    public Button? plusButton;
    public SceneObject? designerPanel;

    public override void Bind(BinderSampleViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindTextToObservable(viewModel.count, counterLabel!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.increment, plusButton!, container);
        // The panel gets the whole view model rather than one property, because its binds look for
        // both count and SwitchLanguage on it.
        typedBinder.BindSubviewToProperty(viewModel, designerPanel!, container);
    }
}

/// <summary>
/// "binder-sample": a counter label, a +1 button, a designer-bound label and an EN/DE switch. The screen is a template
/// built in code under its resource path and made through the binder like any view.
/// </summary>
public sealed class BinderSampleScene
{
    public const string Name = "binder-sample";
    public const string TemplatePath = "Debug/BinderSample";

    public static readonly Color Background = new(0.13f, 0.14f, 0.18f);
    public static readonly Color ButtonColor = new(0.2f, 0.45f, 0.9f);
    public static readonly Color SwitchColor = new(0.85f, 0.45f, 0.15f);
    public static readonly Color CounterColor = Color.Yellow;

    public Canvas Canvas = null!;
    public TypedBinder Binder = null!;
    public SampleLocalization Localization = null!;
    public BinderSampleViewModel ViewModel = null!;
    public ISceneObjectView View = null!;
    public Label CounterLabel = null!;
    public Button PlusButton = null!;
    public Label DesignerLabel = null!;
    public Button LanguageButton = null!;
    public Label LanguageCaption = null!;

    /// <summary>
    /// Can run again in the same world: the template, the main camera and the event system are made
    /// when missing, while the canvas, texts, binder, view model and view are new on each call.
    /// </summary>
    public static BinderSampleScene Build(World world)
    {
        // Must come first: the camera lookup, the event system search and the object constructors
        // below take no world argument and so depend on the current one.
        world.MakeCurrent();
        if (!world.Resources.Contains(TemplatePath)) world.Resources.Register(TemplatePath, BuildTemplate);
        var s = new BinderSampleScene();
        // A main camera that is already there keeps its own clear flags and colour. The new one
        // carries the main camera tag, which lets the next Build find it here.
        if (Camera.Main is null)
        {
            var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Background;
        }
        s.Canvas = UiObjects.CreateCanvas("Binder Sample Canvas", sortingOrder: 100);
        var scaler = s.Canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // The same 1280 by 720 that BuildTemplate lays its root out in; the fixed offsets there
        // assume this size, so change both together.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        if (SceneObject.FindFirst<EventSystem>() is null) UiObjects.CreateEventSystem();

        // Each id has an entry in both locales. The language caption names the locale a press
        // leads to: under "en" it reads "Deutsch", and SwitchLanguage then sets "de".
        s.Localization = new SampleLocalization()
            .Add("en", "sample.title", "Binder sample").Add("de", "sample.title", "Binder-Beispiel")
            .Add("en", "sample.clicks", "Clicks: {count}").Add("de", "sample.clicks", "Klicks: {count}")
            .Add("en", "sample.language", "Deutsch").Add("de", "sample.language", "English");
        // The debug launcher's binder: it does not route failures, so a broken binding shows in the log at once.
        s.Binder = new TypedBinder { localization = s.Localization, logger = new EngineLogMvvmLogger() };
        s.ViewModel = new BinderSampleViewModel(s.Localization);
        s.View = s.Binder.CreateChild(s.ViewModel, s.Canvas.Transform);

        // Paths are relative to the view's root and follow the nesting in BuildTemplate. A renamed
        // or moved child makes Find return null, and the scene fails here rather than at first
        // use.
        var root = s.View.sceneObject.Transform;
        s.CounterLabel = root.Find("Counter Label")!.SceneObject.GetComponent<Label>()!;
        s.PlusButton = root.Find("Plus Button")!.SceneObject.GetComponent<Button>()!;
        s.DesignerLabel = root.Find("Designer Panel/Designer Label")!.SceneObject.GetComponent<Label>()!;
        s.LanguageButton = root.Find("Designer Panel/Language Button")!.SceneObject.GetComponent<Button>()!;
        s.LanguageCaption = root.Find("Designer Panel/Language Button/Caption")!.SceneObject.GetComponent<Label>()!;
        return s;
    }

    private static SceneObject BuildTemplate()
    {
        var template = SceneObject.CreateTemplate("BinderSample");
        // A template has no parent to stretch over, and its children keep the places they got against its rectangle:
        // it is laid out at the canvas's reference size.
        var root = UiObjects.EnsureRect(template).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        Box(root, "Background", Background).RectTransformOf().Stretch();
        var view = template.AddComponent<BinderSampleView>();

        // Starts empty because titleBind fills it from "sample.title"; the other empty texts in
        // this method get theirs from a bind too.
        var title = Text(root, "Title", "", 36, Color.White);
        title.RectTransformOf().Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 50), new Vector2(0.5f, 1));
        title.Alignment = TextAnchor.MiddleCenter;

        view.counterLabel = Text(root, "Counter Label", "", 48, CounterColor);
        view.counterLabel.RectTransformOf().Place(new Vector2(0, 1), new Vector2(120, -150), new Vector2(200, 80), new Vector2(0, 1));
        view.counterLabel.Alignment = TextAnchor.MiddleCenter;

        var plus = Box(root, "Plus Button", ButtonColor);
        // The counter starts at 120 and is 200 wide, so it ends at 320; starting the button at 360
        // leaves a gap of 40. Both share the vertical offset -150 and height 80, which keeps them
        // in one row.
        plus.RectTransformOf().Place(new Vector2(0, 1), new Vector2(360, -150), new Vector2(200, 80), new Vector2(0, 1));
        view.plusButton = plus.SceneObject.AddComponent<Button>();
        Caption(plus.RectTransformOf(), "+1");

        // The designer's half: a reflective view whose binds name view-model members.
        var panel = UiObjects.Create("Designer Panel", root).Place(new Vector2(0, 1), new Vector2(120, -280), new Vector2(900, 300), new Vector2(0, 1));
        view.designerPanel = panel.SceneObject;
        var reflective = panel.SceneObject.AddComponent<ReflectiveView>();

        // This bind sits on the panel although the title label lies outside it: it reaches the
        // label through its text reference, not through the hierarchy.
        var titleBind = panel.SceneObject.AddComponent<LocalizedTextBind>();
        titleBind.text = title;
        titleBind.id = "sample.title";

        var designerLabel = Text(panel, "Designer Label", "", 40, Color.White);
        designerLabel.RectTransformOf().Place(new Vector2(0, 1), new Vector2(0, 0), new Vector2(600, 70), new Vector2(0, 1));
        designerLabel.Alignment = TextAnchor.MiddleLeft;
        var clicksBind = designerLabel.SceneObject.AddComponent<LocalizedTextBind>();
        clicksBind.text = designerLabel;
        // The formatted form takes a pattern id and the names of the members that fill it: with
        // count at 3 and locale "en", "Clicks: {count}" becomes "Clicks: 3".
        clicksBind.formatted = true;
        clicksBind.formatId = "sample.clicks";
        clicksBind.argsPropertyNames = ["count"];

        var language = Box(panel, "Language Button", SwitchColor);
        language.RectTransformOf().Place(new Vector2(0, 1), new Vector2(0, -110), new Vector2(240, 70), new Vector2(0, 1));
        // Has to be added before languageBind is set up, since that fetches the button back with
        // GetComponent.
        language.SceneObject.AddComponent<Button>();
        var languageCaption = Caption(language.RectTransformOf(), "");
        var languageBind = language.SceneObject.AddComponent<ButtonBind>();
        languageBind.button = language.SceneObject.GetComponent<Button>();
        // Using nameof lets the compiler follow a rename of the method, which the "count" string
        // above does not get.
        languageBind.memberName = nameof(BinderSampleViewModel.SwitchLanguage);
        var captionBind = languageCaption.SceneObject.AddComponent<LocalizedTextBind>();
        captionBind.text = languageCaption;
        captionBind.id = "sample.language";

        // Adding a bind component to an object does not enter it here, so a new bind in the panel
        // must also join this list.
        reflective.bindBases.AddRange([titleBind, clicksBind, languageBind, captionBind]);
        return template;
    }

    private static Label Caption(RectTransform button, string text)
    {
        var caption = Text(button, "Caption", text, 30, Color.White);
        caption.RectTransformOf().Stretch();
        caption.Alignment = TextAnchor.MiddleCenter;
        // Keeps the caption, which is stretched over the whole button, from taking pointer hits in
        // the button's place.
        caption.RaycastTarget = false;
        return caption;
    }
}

/// <summary>The debug launcher's binding logger: lines go to the engine log.</summary>
public sealed class EngineLogMvvmLogger : IMvvmLogger
{
    public void Info(string message) => EngineLog.Info(message);

    public void Info(string prefix, System.Reflection.MemberInfo member) => EngineLog.Info(prefix + " " + member.DeclaringType?.FullName + "." + member.Name);

    /// <summary>
    /// Each failure adds its message and stack trace on lines of their own; an empty array leaves
    /// just the prefix.
    /// </summary>
    public void Info(string prefix, Exception[] failures) =>
        EngineLog.Info(prefix + string.Concat(failures.Select(f => Environment.NewLine + f.Message + Environment.NewLine + f.StackTrace)));
}

internal static class RectTransformOfExtension
{
    /// <summary>
    /// Assumes the component's object has a RectTransform; without one the result is null despite
    /// the return type, and the caller's next access fails.
    /// </summary>
    public static RectTransform RectTransformOf(this Component c) => c.SceneObject.GetComponent<RectTransform>()!;
}
