/*
 * Builds popup, hint and blocking-screen templates in code and defines the views that connect them
 * to their view models. The Templates table maps a path to a builder; a builder creates the scene
 * objects, adds a view component and stores the controls in that view's public fields. Later Bind
 * reads those fields, so a builder has to fill them before its template is used. Most dialogs
 * start from Popup, which supplies the dimmed screen, panel, title and close button with a
 * PopupView; builders with more to bind add a second view beside it.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Shell;

/// <summary>The templates of the hints, the menu's safety net and the settings popups, built in code.</summary>
public static class PopupTemplates
{
    // Opaque: a hint floats over the busy hub, whose texts would show through and blur its own.
    public static readonly Color HintBackground = new(0.1f, 0.1f, 0.12f, 1f);
    /// <summary>
    /// At 35% opacity the screen behind stays visible while the blocker takes its input.
    /// </summary>
    public static readonly Color BlockScreenTint = new(0f, 0f, 0f, 0.35f);
    /// <summary>
    /// At 4% opacity the corner areas can hardly be seen, yet each has an image that its button
    /// sits on.
    /// </summary>
    public static readonly Color CornerTint = new(1f, 1f, 1f, 0.04f);

    /// <summary>
    /// Each path equals the root name its builder uses, so a rename has to touch both. Initialising
    /// this table builds nothing: a builder runs when Build is invoked, and every call makes a new
    /// template.
    /// </summary>
    public static readonly (string Path, Func<SceneObject> Build)[] Templates =
    {
        ("TextHint", TextHint),
        ("DialogShutter", DialogShutter),
        ("ConnectionTimeout", ConnectionTimeout),
        ("BlockScreenPurchasing", BlockScreen),
        ("ChangeNamePopup", ChangeNamePopup),
        ("PlayerInfoDialog", () => Simple("PlayerInfoDialog", "Player", null)),
        ("PlayerProfileDialog", PlayerProfileDialog),
        ("PlayerProfile", PlayerProfile),
        ("AboutPopup", AboutPopup),
        ("CreditsPopup", () => Simple("CreditsPopup", "Credits", "Brask\nDesign, code and art by the Brask team.\nBuilt with Raylib.")),
        ("LicensePopup", LicensePopup),
        ("NewsPopup", () => Simple("NewsPopup", "News", "Nothing new yet.")),
    };

    private static SceneObject TextHint()
    {
        var template = SceneObject.CreateTemplate("TextHint");
        // Anchor and pivot are both the top centre, so the hint's upper edge lies 140 below the
        // top of its parent and its lower edge 220 below.
        var root = UiObjects.EnsureRect(template).Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(900, 80), new Vector2(0.5f, 1));
        var group = template.AddComponent<CanvasGroup>();
        // The hint lies over live controls, so the pointer has to pass through it.
        group.BlocksRaycasts = false;
        var view = template.AddComponent<TextHintView>();
        // TextHintView drives this group's alpha for the fades and fills the empty caption below
        // when a hint is bound.
        view.group = group;
        ShellTemplates.Box(root, "Background", HintBackground).Rect().Stretch();
        view.label = ShellTemplates.Caption(root, "");
        return template;
    }

    /// <summary>The curtain: nothing drawn, the pointer blocked while it is shown.</summary>
    private static SceneObject DialogShutter()
    {
        var template = Brask.Game.Ui.Shell.ShellTemplates.DialogRoot("DialogShutter", out var root, out var dialog);
        var blocker = ShellTemplates.Box(root, "Blocker", new Color(0, 0, 0, 0));
        blocker.Rect().Stretch();
        return template;
    }

    private static SceneObject ConnectionTimeout()
    {
        // The one popup here that sets customClosedCallback, which Popup hands on to
        // DialogAnimations.Animate.
        var template = Popup("ConnectionTimeout", "Connection timed out", new Vector2(900, 420), out var panel, out _, customClosedCallback: true);
        var message = ShellTemplates.Text(panel, "Message", "The server did not answer in time. Check your connection.", 30, Color.White);
        message.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(820, 120));
        message.Alignment = TextAnchor.MiddleCenter;
        var ok = Button(panel, "Ok Button", "OK", ShellTemplates.ButtonPlain, new Vector2(0, 40), new Vector2(0.5f, 0));
        // PopupView.Bind connects these extra buttons to close, so OK does the same as the X. The
        // array must be set on the template, because Bind reads it only once.
        template.GetComponent<PopupView>()!.buttons = new[] { ok };
        return template;
    }

    private static SceneObject BlockScreen()
    {
        var template = SceneObject.CreateTemplate("BlockScreenPurchasing");
        var root = UiObjects.EnsureRect(template).Stretch();
        var view = template.AddComponent<BlockScreenPurchasingView>();
        // The whole screen takes the pointer, so nothing behind it can be pressed.
        var blocker = ShellTemplates.Box(root, "Blocker", BlockScreenTint);
        blocker.Rect().Stretch();
        blocker.RaycastTarget = true;
        // Added after the blocker, so it is drawn above the tint. BlockScreenPurchasingView
        // switches this text alone; the blocker stays as it is.
        view.waitingText = ShellTemplates.Text(root, "Waiting", "Waiting for the purchase…", 40, Color.White);
        view.waitingText.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 80));
        view.waitingText.Alignment = TextAnchor.MiddleCenter;
        return template;
    }

    private static SceneObject ChangeNamePopup()
    {
        var template = Popup("ChangeNamePopup", "Change name", new Vector2(900, 480), out var panel, out _);
        // Popup has already added a PopupView for the title and the X; this second view handles
        // only the text field and the two buttons below.
        var view = template.AddComponent<ChangeNamePopupView>();
        var fieldImage = ShellTemplates.Box(panel, "Name Field", new Color(0.2f, 0.21f, 0.26f));
        fieldImage.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(700, 80));
        var field = fieldImage.SceneObject.AddComponent<InputField>();
        var text = ShellTemplates.Text(fieldImage.Rect(), "Text", "", 36, Color.White);
        text.Rect().Stretch(20, 0, 20, 0);
        text.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = text;
        view.inputField = field;
        // With width 260 and centres at -160 and 160, the two buttons span -290 to -30 and 30 to
        // 290, which leaves a gap of 60.
        view.discardButton = Button(panel, "Discard Button", "Cancel", ShellTemplates.ButtonPlain, new Vector2(-160, 40), new Vector2(0.5f, 0));
        view.applyButton = Button(panel, "Apply Button", "Apply", ShellTemplates.ButtonGreen, new Vector2(160, 40), new Vector2(0.5f, 0));
        return template;
    }

    private static SceneObject PlayerProfileDialog()
    {
        var template = Popup("PlayerProfileDialog", "Profile", new Vector2(900, 420), out var panel, out _);
        var view = template.AddComponent<PlayerProfileDialogView>();
        // An empty holder: PlayerProfileDialogView creates the profile's own view under it at bind
        // time. Its width of 800 leaves room for the 780-wide labels of the PlayerProfile
        // template.
        view.profileParent = UiObjects.Create("Profile", panel).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 160)).Transform;
        return template;
    }

    private static SceneObject PlayerProfile()
    {
        var template = SceneObject.CreateTemplate("PlayerProfile");
        var root = UiObjects.EnsureRect(template).Stretch();
        var view = template.AddComponent<PlayerProfileView>();
        view.nickname = ShellTemplates.Text(root, "Nickname", "", 40, Color.White);
        view.nickname.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(780, 60));
        view.nickname.Alignment = TextAnchor.MiddleCenter;
        view.loading = ShellTemplates.Text(root, "Loading", "Loading…", 28, new Color(0.7f, 0.72f, 0.78f)).SceneObject;
        view.loading.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(780, 40));
        return template;
    }

    private static SceneObject AboutPopup()
    {
        var template = Popup("AboutPopup", "About", new Vector2(900, 520), out var panel, out _);
        var view = template.AddComponent<AboutPopupView>();
        view.version = ShellTemplates.Text(panel, "Version", "", 32, Color.White);
        view.version.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(820, 50));
        view.version.Alignment = TextAnchor.MiddleCenter;
        view.engineVersion = ShellTemplates.Text(panel, "Engine Version", "", 26, new Color(0.7f, 0.72f, 0.78f));
        view.engineVersion.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(820, 40));
        view.engineVersion.Alignment = TextAnchor.MiddleCenter;
        // The anchor doubles as the pivot, so each 120 by 120 area lies flush in its corner; down
        // then lowers it. The close button covers 16 to 72 below the panel's top, so the
        // upper-right area, lowered by 90, covers 90 to 210 and leaves 18 between them.
        Button Corner(string name, Vector2 anchor, float down = 0)
        {
            var corner = ShellTemplates.Box(panel, name, CornerTint);
            corner.Rect().Place(anchor, new Vector2(0, -down), new Vector2(120, 120), anchor);
            return corner.SceneObject.AddComponent<Button>();
        }
        view.secretLU = Corner("Secret LU", new Vector2(0, 1));
        view.secretLD = Corner("Secret LD", new Vector2(0, 0));
        // Below the close button, so a tap there never closes the popup.
        view.secretRU = Corner("Secret RU", new Vector2(1, 1), 90);
        view.secretRD = Corner("Secret RD", new Vector2(1, 0));
        // The close button sits above the upper-right corner's tap area.
        panel.Transform.Find("Close Button")!.SetAsLastSibling();
        return template;
    }

    private static SceneObject LicensePopup()
    {
        var template = Popup("LicensePopup", "Licences", new Vector2(1200, 800), out var panel, out _);
        var view = template.AddComponent<LicensePopupView>();
        // Stays empty until LicensePopupView receives the first value of the view model's content.
        view.content = ShellTemplates.Text(panel, "Content", "", 26, new Color(0.85f, 0.87f, 0.92f));
        view.content.Rect().Stretch(40, 40, 40, 110);
        view.content.Alignment = TextAnchor.UpperLeft;
        return template;
    }

    /// <summary>
    /// For popups with fixed text, where PopupView's close is all there is to bind. With a null
    /// body, as for PlayerInfoDialog, the panel holds just its title and the X.
    /// </summary>
    private static SceneObject Simple(string name, string title, string? body)
    {
        var template = Popup(name, title, new Vector2(900, 460), out var panel, out _);
        if (body != null)
        {
            var text = ShellTemplates.Text(panel, "Body", body, 30, new Color(0.85f, 0.87f, 0.92f));
            text.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(820, 260));
            text.Alignment = TextAnchor.MiddleCenter;
        }
        return template;
    }

    /// <summary>A dimmed screen with a centred panel, its title and a close button bound to the popup's close.</summary>
    private static SceneObject Popup(string name, string title, Vector2 size, out RectTransform panel, out PopupView view,
        bool customClosedCallback = false)
    {
        var template = Brask.Game.Ui.Shell.ShellTemplates.DialogRoot(name, out var root, out var dialog);
        DialogAnimations.Animate(template, dialog, customClosedCallback);
        view = template.AddComponent<PopupView>();
        // Creation order is drawing order: the dim comes first so that the panel, added next, lies
        // above it.
        var dim = ShellTemplates.Box(root, "Dim", ShellTemplates.Dim);
        dim.Rect().Stretch();
        panel = ShellTemplates.Box(root, "Panel", ShellTemplates.Panel).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        view.title = ShellTemplates.Text(panel, "Title", title, 44, Color.White);
        // The title is 160 narrower than the panel, 80 on each side. The close button takes 16 +
        // 56 = 72 from the right edge, so a title box never reaches it: a 900-wide panel gives
        // 740.
        view.title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(size.X - 160, 60), new Vector2(0.5f, 1));
        view.title.Alignment = TextAnchor.MiddleCenter;
        var close = ShellTemplates.Box(panel, "Close Button", ShellTemplates.ButtonRed);
        close.Rect().Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(56, 56), new Vector2(1, 1));
        view.closeButton = close.SceneObject.AddComponent<Button>();
        ShellTemplates.Caption(close.Rect(), "X");
        return template;
    }

    /// <summary>
    /// The anchor is also the pivot, so position runs from the parent's edge to the same edge of
    /// the button: (0, 40) at anchor (0.5, 0) puts the button's bottom 40 above the panel's bottom.
    /// The Button component goes on the image's own object, and the caption is its child.
    /// </summary>
    private static Button Button(RectTransform parent, string name, string caption, Color color, Vector2 position, Vector2 anchor)
    {
        var image = ShellTemplates.Box(parent, name, color);
        image.Rect().Place(anchor, position, new Vector2(260, 80), anchor);
        ShellTemplates.Caption(image.Rect(), caption);
        return image.SceneObject.AddComponent<Button>();
    }
}

/// <summary>Binds a popup's close button (and any extra close buttons) to its close.</summary>
public sealed class PopupView : View<IRootDialogViewModel>
{
    public Label? title;
    public Button? closeButton;
    /// <summary>
    /// Empty by default, so Bind can loop over it without a null check; a builder replaces the
    /// whole array.
    /// </summary>
    public Button[] buttons = Array.Empty<Button>();

    public override void Bind(IRootDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Needs nothing but IRootDialogViewModel.close, which is why one view serves popups with
        // different models. A missing close button is skipped.
        if (closeButton != null)
            typedBinder.BindButtonToReactiveCommand(viewModel.close, closeButton, container);
        foreach (var button in buttons)
            typedBinder.BindButtonToReactiveCommand(viewModel.close, button, container);
    }
}

/// <summary>A hint fades in, stays, fades out and then hides itself; its times run on unscaled time.</summary>
public sealed class TextHintView : View<TextHintViewModel>
{
    /// <summary>
    /// Divides the age in Update, so it must stay above zero.
    /// </summary>
    public const float FadeSeconds = 0.25f;
    /// <summary>
    /// Time at full opacity, between the two fades. At 0 the hint would reach full opacity for an
    /// instant and fade at once.
    /// </summary>
    public float showSeconds = 2f;
    public Label? label;
    public CanvasGroup? group;
    private TextHintViewModel? _viewModel;
    private float _age;

    public override void Bind(TextHintViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _viewModel = viewModel;
        _age = 0;
        if (label != null)
            label.Text = viewModel.text;
        // Starts transparent, so the hint does not flash at full strength before the first Update.
        if (group != null)
            group.Alpha = 0;
        // Once the binding is disposed, Update returns early: the age stops and Hide is no longer
        // called.
        container.Add(Disposable.Create(() => _viewModel = null));
    }

    protected override void Update()
    {
        if (_viewModel == null)
            return;
        _age += Time.UnscaledDeltaTime;
        // With 2 seconds shown and two fades of 0.25, total is 2.5. The smaller of the age and the
        // time left sets the alpha: 0.5 at age 0.125, clamped to 1 at age 1, 0.5 again at 2.375
        // and 0 at the end.
        var total = showSeconds + 2 * FadeSeconds;
        if (group != null)
            group.Alpha = Math.Clamp(Math.Min(_age, total - _age) / FadeSeconds, 0f, 1f);
        if (_age >= total)
        {
            // The field is cleared before Hide, so Hide runs once per binding, and a new model
            // bound during that call would not be wiped afterwards.
            var hint = _viewModel;
            _viewModel = null;
            hint.Hide();
        }
    }
}

/// <summary>
/// Shows or hides the waiting text as visibleText changes; the tint and the pointer block do not
/// depend on it.
/// </summary>
public sealed class BlockScreenPurchasingView : View<BlockScreenPurchasingViewModel>
{
    public Label? waitingText;

    public override void Bind(BlockScreenPurchasingViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (waitingText != null)
            typedBinder.BindActivityToObservableBool(viewModel.visibleText, waitingText.SceneObject, false, container);
    }
}

/// <summary>The name change's code-first view over one text field.</summary>
public sealed class ChangeNamePopupView : View<ChangeNamePopupViewModel>
{
    public InputField? inputField;
    public Button? applyButton;
    public Button? discardButton;

    public override void Bind(ChangeNamePopupViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The field is required and a missing one throws below, whereas either button may be
        // absent.
        var field = inputField!;
        // Set before the subscription on the next line, so filling the field does not write back
        // to newName. After that, text flows one way, from field to model: a later change of
        // newName is not shown.
        field.Text = viewModel.newName.Value;
        container.Add(field.OnValueChanged.AsObservable().Subscribe(text => viewModel.newName.Value = text));
        // Focuses the field only for a player who has changed the name before, and waits for the
        // next end of frame instead of doing it during Bind. Take(1) makes it happen once.
        if (viewModel.hasChangedNameBefore)
            container.Add(Observable.EveryUpdate(World.Current.EndOfFrames).Take(1).Subscribe(_ =>
            {
                // The popup's objects may be gone by the time the frame ends.
                if (!field.IsDestroyed)
                    field.ActivateInputField();
            }));
        // The limit comes from the view model's constant, so the length is defined in one place.
        field.CharacterLimit = ChangeNamePopupViewModel.MaxNameLength;
        if (applyButton != null)
            typedBinder.BindButtonToReactiveCommand(viewModel.apply, applyButton, container);
        if (discardButton != null)
            typedBinder.BindButtonToReactiveCommand(viewModel.discard, discardButton, container);
    }
}

/// <summary>
/// The child view goes into the container, so it is released together with the dialog's binding.
/// </summary>
public sealed class PlayerProfileDialogView : View<PlayerProfileDialogViewModel>
{
    public Transform? profileParent;

    public override void Bind(PlayerProfileDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        container.Add(typedBinder.CreateChild<object>(viewModel.profile, profileParent));
}

public sealed class PlayerProfileView : View<PlayerProfileViewModel>
{
    public Label? nickname;
    public SceneObject? loading;

    public override void Bind(PlayerProfileViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindTextToObservable(viewModel.nickname, nickname!, container);
        // Passes true where the purchase screen passes false: the loading text follows isLoaded in
        // the opposite sense, showing until the profile is loaded.
        if (loading != null)
            typedBinder.BindActivityToObservableBool(viewModel.isLoaded, loading, true, container);
    }
}

public sealed class AboutPopupView : View<AboutPopupViewModel>
{
    public Label? version;
    public Label? engineVersion;
    public Button? secretLU, secretLD, secretRU, secretRD;

    public override void Bind(AboutPopupViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Both versions are read once at bind; they are plain values, not streams. The two labels
        // are required, unlike the corner buttons.
        version!.Text = "Version " + viewModel.version;
        engineVersion!.Text = "Engine " + viewModel.engineVersion;
        // Pairs each corner with its own command. The view keeps no count or order of taps;
        // whatever a sequence means is left to the view model.
        foreach (var (button, command) in new[] { (secretLU, viewModel.secretLU), (secretLD, viewModel.secretLD), (secretRU, viewModel.secretRU), (secretRD, viewModel.secretRD) })
            if (button != null)
                typedBinder.BindButtonToReactiveCommand(command, button, container);
    }
}

/// <summary>
/// The label follows the content stream for as long as the container lives, so text that arrives
/// after the popup opens still appears.
/// </summary>
public sealed class LicensePopupView : View<LicensePopupViewModel>
{
    public Label? content;

    public override void Bind(LicensePopupViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        typedBinder.BindTextToObservable(viewModel.content, content!, container);
}
