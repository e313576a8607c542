/*
 * Builds the shell's screens and dialogs in code and connects them to their view models.
 * EnsureRegistered puts a build function for each path into the resource registry; a build
 * function creates the template object, adds its view component and fills the view's fields, where
 * it has any, with the nodes it made. Bind later relies on those fields being set. Subscriptions
 * and child views made in Bind go into the container passed in, so that its owner can end them
 * together.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;
using Platform.Engine.Rendering;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Shell;

/// <summary>The shell's templates, built in code under the names the binder derives from their view models.</summary>
public static class ShellTemplates
{
    public static readonly Color Panel = new(0.12f, 0.13f, 0.17f, 0.96f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ButtonPlain = new(0.25f, 0.45f, 0.85f);
    public static readonly Color ButtonRed = new(0.8f, 0.25f, 0.22f);
    public static readonly Color ButtonBlue = new(0.2f, 0.5f, 0.95f);
    public static readonly Color ButtonGreen = new(0.25f, 0.7f, 0.3f);
    public static readonly Color LoadingBackground = new(0.07f, 0.08f, 0.11f);

    /// <summary>
    /// The entries are functions, so filling this table creates no scene objects. A builder reads
    /// its colours when it runs, which is why LoadingBarTrack and LoadingBarFill can be declared
    /// further down.
    /// </summary>
    private static readonly (string Path, Func<SceneObject> Build)[] s_templates =
    {
        ("Loading", MetaLoading),
        ("LoadingWithProgressBar", BattleLoading),
        ("EmptyDialog", EmptyDialog),
        ("GenericDialog", GenericDialog),
        ("GenericDialogButtonText", () => Button("GenericDialogButtonText", ButtonPlain)),
        ("GenericDialogButtonRedText", () => Button("GenericDialogButtonRedText", ButtonRed)),
        ("GenericDialogButtonBlueText", () => Button("GenericDialogButtonBlueText", ButtonBlue)),
        ("GenericDialogButtonGreenText", () => Button("GenericDialogButtonGreenText", ButtonGreen)),
        ("GenericBodyTextElement", BodyText),
        ("FatalError", FatalError),
    };

    /// <summary>
    /// EnsureRegistered joins the same five tables, so a new table has to be added to both chains.
    /// What GDPRSettings registers by itself is not gathered here.
    /// </summary>
    public static IEnumerable<string> Paths => s_templates.Concat(SettingsMenuTemplates.Templates).Concat(GenericBodyTemplates.Templates).Concat(PopupTemplates.Templates).Concat(ConsentTemplates.Templates).Select(t => t.Path);

    /// <summary>
    /// A path that is already registered keeps its builder, so the loop can run again on the same
    /// registry, and a builder registered earlier under the same path wins.
    /// </summary>
    public static void EnsureRegistered(ResourceRegistry registry)
    {
        foreach (var (path, build) in s_templates.Concat(SettingsMenuTemplates.Templates).Concat(GenericBodyTemplates.Templates).Concat(PopupTemplates.Templates).Concat(ConsentTemplates.Templates))
            if (!registry.Contains(path))
                registry.Register(path, build);
        Brask.Game.Services.Kits.GDPRSettings.EnsureRegistered(registry);
    }

    /// <summary>A dialog's template root: stretched, faded through its canvas group.</summary>
    internal static SceneObject DialogRoot(string name, out RectTransform root, out RootDialogView dialog)
    {
        var template = SceneObject.CreateTemplate(name);
        root = UiObjects.EnsureRect(template).Stretch();
        var group = template.AddComponent<CanvasGroup>();
        dialog = template.AddComponent<RootDialogView>();
        // The AlphaGroup mode is paired with the canvas group added above, which is handed over as
        // the container. SlotChildBinding looks for this RootDialogView on a new child and calls
        // Show on it.
        dialog._mode = RootDialogView.Modes.AlphaGroup;
        dialog._container = group;
        return template;
    }

    /// <summary>
    /// Adds no loading view of its own: MetaLoading and BattleLoading each put theirs on the
    /// returned object. The root rectangle is not handed out, so MetaLoading fetches it again from
    /// the template.
    /// </summary>
    private static SceneObject Loading(string name)
    {
        var template = DialogRoot(name, out var root, out _);
        Box(root, "Background", LoadingBackground).Rect().Stretch();
        var label = Text(root, "Loading Label", "Loading…", 44, Color.White);
        label.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 80));
        label.Alignment = TextAnchor.MiddleCenter;
        return template;
    }

    private static SceneObject BattleLoading()
    {
        var template = Loading("LoadingWithProgressBar");
        template.AddComponent<LoadingWithProgressBarView>();
        return template;
    }

    public static readonly Color LoadingBarTrack = new(0.2f, 0.22f, 0.28f);
    public static readonly Color LoadingBarFill = new(0.3f, 0.75f, 0.95f);

    /// <summary>The meta start-up's loading screen: the label and the content download's bar under it.</summary>
    private static SceneObject MetaLoading()
    {
        var template = Loading("Loading");
        var root = template.GetComponent<RectTransform>()!;
        var view = template.AddComponent<LoadingView>();
        var track = Box(root, "Progress Track", LoadingBarTrack);
        track.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(800, 24));
        // The fill is a child of the track and stretched over it, so a full bar matches the
        // track's 800 by 24 and follows any change to that size.
        var fill = Box(track.Rect(), "Progress Fill", LoadingBarFill);
        fill.Rect().Stretch();
        fill.Sprite = BuiltinSprites.White;
        // Box made this a sliced image; the filled type replaces that, so that FillAmount decides
        // how much of the width is drawn. At 0.25 the bar covers 200 of the track's 800. It starts
        // at zero and stays empty until LoadingView binds the share.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        view.progressFill = fill;
        return template;
    }

    private static SceneObject EmptyDialog()
    {
        var template = DialogRoot("EmptyDialog", out _, out _);
        // The view has no fields to fill: it looks up the CanvasGroup that DialogRoot put on this
        // same object.
        template.AddComponent<EmptyDialogView>();
        return template;
    }

    private static SceneObject GenericDialog()
    {
        var template = DialogRoot("GenericDialog", out var root, out _);
        var view = template.AddComponent<GenericDialogView>();
        var dim = Box(root, "Background Tap", Dim);
        dim.Rect().Stretch();
        // The dim box covers the whole root, and its Button is the one bound to the background
        // tap. The panel is created under the root, not under this box, so the two stay separate.
        view.backgroundButton = dim.SceneObject.AddComponent<Button>();
        // The heights inside the 520 panel are fitted by hand. The header takes 30 to 90 from the
        // top, the body 110 to 370, and the buttons 40 to 130 from the bottom, which is 390 to 480
        // from the top. Changing one height means moving its neighbours.
        var panel = Box(root, "Panel", Panel).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 520));
        view.header = Text(panel, "Header", "", 44, Color.White);
        view.header.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(840, 60), new Vector2(0.5f, 1));
        view.header.Alignment = TextAnchor.MiddleCenter;
        view.bodyContainer = UiObjects.Create("Body", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(840, 260), new Vector2(0.5f, 1)).Transform;
        view.buttonsContainer = UiObjects.Create("Buttons", panel).Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(840, 90), new Vector2(0.5f, 0)).Transform;
        var close = Box(panel, "Close Button", ButtonRed);
        close.Rect().Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(56, 56), new Vector2(1, 1));
        view.closeButton = close.SceneObject.AddComponent<Button>();
        Caption(close.Rect(), "X");
        return template;
    }

    private static SceneObject Button(string name, Color color)
    {
        var template = SceneObject.CreateTemplate(name);
        // The width of 260 must agree with the constant in GenericDialogView.Bind, which spaces
        // the row by that number and does not measure the buttons.
        var root = UiObjects.EnsureRect(template).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 80));
        var image = template.AddComponent<Image>();
        image.Sprite = BuiltinSprites.Box;
        image.Type = ImageType.Sliced;
        image.Color = color;
        var view = template.AddComponent<GenericDialogButtonView>();
        view.button = template.AddComponent<Button>();
        view.caption = Caption(root, "");
        view.image = image;
        return template;
    }

    private static SceneObject BodyText()
    {
        var template = SceneObject.CreateTemplate("GenericBodyTextElement");
        // Anchored at the top centre because GenericDialogView stacks body elements downwards from
        // there. The height of 60 set here is what it reads to place the next element.
        var root = UiObjects.EnsureRect(template).Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(840, 60), new Vector2(0.5f, 1));
        var view = template.AddComponent<GenericBodyTextView>();
        view.label = Text(root, "Text", "", 30, new Color(0.85f, 0.87f, 0.92f));
        view.label.Rect().Stretch();
        view.label.Alignment = TextAnchor.MiddleCenter;
        return template;
    }

    private static SceneObject FatalError()
    {
        var template = SceneObject.CreateTemplate("FatalError");
        // Only a stretched parent is needed: the visible windows are added under it by
        // FatalErrorView, so no canvas group or RootDialogView is set up here.
        UiObjects.EnsureRect(template).Stretch();
        template.AddComponent<FatalErrorView>();
        return template;
    }

    /// <summary>
    /// Returns the image unplaced; callers position it through Rect() and may replace the sprite
    /// and type afterwards, as MetaLoading does for its bar.
    /// </summary>
    internal static Image Box(RectTransform parent, string name, Color color)
    {
        var image = UiObjects.Create(name, parent).SceneObject.AddComponent<Image>();
        image.Sprite = BuiltinSprites.Box;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>A row or column layout that places its children at their own sizes.</summary>
    internal static T Stack<T>(RectTransform node, float spacing) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var layout = node.SceneObject.AddComponent<T>();
        layout.Spacing = spacing;
        // With control or forced expansion on, the group would resize children whose builders gave
        // them fixed sizes.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return layout;
    }

    /// <summary>A sliced box image on the template's own object, as a view's background.</summary>
    internal static Image Background(SceneObject template, Color color)
    {
        var image = template.AddComponent<Image>();
        image.Sprite = BuiltinSprites.Box;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    internal static Label Text(RectTransform parent, string name, string text, int size, Color color)
    {
        var label = UiObjects.Create(name, parent).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        // Labels take no pointer hits, so a caption lying over a button does not catch the click
        // meant for it.
        label.RaycastTarget = false;
        return label;
    }

    internal static Label Caption(RectTransform button, string text)
    {
        var caption = Text(button, "Caption", text, 30, Color.White);
        // Stretching over the button keeps the text centred at whatever size the button has.
        caption.Rect().Stretch();
        caption.Alignment = TextAnchor.MiddleCenter;
        return caption;
    }
}

/// <summary>The meta loading screen's bar: the share of the content download's bytes that arrived.</summary>
public sealed class LoadingView : View<LoadingViewModel>
{
    public Image? progressFill;

    public override void Bind(LoadingViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The share is worked out once both streams have a value, and again when either changes. A
        // total of zero gives 0 and avoids a division by zero; the cast to double keeps the
        // fraction, so 25 of 100 bytes gives 0.25.
        var share = viewModel.bytesDownloaded.CombineLatest(viewModel.bytesToDownload, (done, total) => total > 0 ? (float)((double)done / total) : 0f);
        typedBinder.BindImageObservableFill(share, progressFill!, container);
        // Where comes before Take, so zero shares are skipped and only the first share above zero
        // is logged and marked. With Take first, an initial 0 would use up the single event.
        container.Add(share.Where(v => v > 0).Take(1).Subscribe(v =>
        {
            EngineLog.Info($"Loading: content download at {v:P0}");
            // Scripted input in development runs may count its frames from here.
            Brask.Game.Debug.ScriptedKeys.Mark(World.Current, Brask.Game.Debug.ScriptedKeys.LoadingProgressMark);
        }));
        EngineLog.Info("Loading screen shown");
        Brask.Game.Debug.ScriptedKeys.Mark(World.Current, Brask.Game.Debug.ScriptedKeys.LoadingMark);
    }
}

/// <summary>The empty dialog: its canvas group blocks input while the blocker is on.</summary>
public sealed class EmptyDialogView : View<EmptyDialogViewModel>
{
    public override void Bind(EmptyDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The flag is read once, when the view is bound, and written to the group that DialogRoot
        // added. An object without a group is left as it is.
        var group = SceneObject.GetComponent<CanvasGroup>();
        if (group != null)
            group.BlocksRaycasts = viewModel.isBlockerActive;
    }
}

/// <summary>The generic dialog: header, body elements in a column, buttons in a row, close button and background tap.</summary>
public sealed class GenericDialogView : View<GenericDialogViewModel>
{
    public Label? header;
    public Transform? bodyContainer;
    public Transform? buttonsContainer;
    public Button? closeButton;
    public Button? backgroundButton;

    public override void Bind(GenericDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindTextToObservable(viewModel.header, header!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.backgroundTap, backgroundButton!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.manualClose, closeButton!, container);
        typedBinder.BindActivityToObservableBool(viewModel.closeButtonActive, closeButton!.SceneObject, false, container);
        // Running height of the column. Elements 60 high land at 0, -70 and -140, as each adds its
        // own height and a gap of 10. An element without a RectTransform is still created and kept
        // for disposal, but takes no room.
        var y = 0f;
        foreach (var element in viewModel.bodyPrototype)
        {
            var child = typedBinder.CreateChild<object>(element, bodyContainer);
            container.Add(child);
            var rect = child.sceneObject.GetComponent<RectTransform>();
            if (rect != null)
            {
                rect.AnchoredPosition = new Vector2(0, -y);
                y += rect.SizeDelta.Y + 10;
            }
        }
        // Copied to a list because the row's full width, and so the first button's place, depends
        // on the count. Max keeps the gap count at zero for an empty row. Three buttons give 3 *
        // 260 + 2 * 30 = 840, exactly the width of the Buttons node.
        var buttons = viewModel.buttons.ToList();
        const float width = 260, gap = 30;
        var total = buttons.Count * width + Math.Max(0, buttons.Count - 1) * gap;
        for (var i = 0; i < buttons.Count; i++)
        {
            var child = typedBinder.CreateChild<object>(buttons[i], buttonsContainer);
            container.Add(child);
            var rect = child.sceneObject.GetComponent<RectTransform>();
            if (rect != null)
                rect.AnchoredPosition = new Vector2(-total / 2 + width / 2 + i * (width + gap), 0);
        }
    }
}

/// <summary>
/// Serves the four button templates, which differ in name and colour. Bind sets the caption and
/// click only, so the colour stays the one the template was built with.
/// </summary>
public sealed class GenericDialogButtonView : View<GenericDialogButtonText>
{
    public Button? button;
    public Label? caption;
    public Image? image;

    public override void Bind(GenericDialogButtonText viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindTextToObservable(viewModel.text, caption!, container);
        typedBinder.BindButtonToAction(viewModel.OnClick, button!, container);
    }
}

/// <summary>
/// The text is a plain string, not a stream like the dialog's header.
/// </summary>
public sealed class GenericBodyTextView : View<GenericBodyTextElementViewModel>
{
    public Label? label;

    public override void Bind(GenericBodyTextElementViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        typedBinder.BindTextToString(viewModel.text, label!, container);
}

/// <summary>The error window: its chosen dialog and the error-text window, each shown as a child at once.</summary>
public sealed class FatalErrorView : View<FatalErrorViewModel>
{
    public override void Bind(FatalErrorViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The cast through Select is needed because an Observable of a derived type does not
        // convert to an Observable of IDisposable. The exception stream below is passed on without
        // one.
        container.Add(new FabricatedChildToObservableBinding<IDisposable>(viewModel.errorDialog.Select(d => (IDisposable?)d), SceneObject.Transform, typedBinder));
        container.Add(new FabricatedChildToObservableBinding<IDisposable>(viewModel.exceptionInfo, SceneObject.Transform, typedBinder));
    }
}

internal static class ShellRectExtensions
{
    /// <summary>
    /// Expects a RectTransform on the object, as the nodes made by Box and Text have. The mark
    /// after the call only silences the compiler, so without one the result is null.
    /// </summary>
    public static RectTransform Rect(this Component c) => c.SceneObject.GetComponent<RectTransform>()!;
}
