/*
 * Builds the settings dialog and its toggle row as object trees in code, and binds them to their
 * view models. The template methods create the graphics and store the parts that change at run
 * time in the view's fields; Bind later connects those fields to the view model. The toggle rows
 * are not part of the menu's template: SettingsMenuView creates one child for each toggle that
 * exists, and SettingsMenuToggleView binds it. What Bind connects is registered in the container
 * it is given, so disposing the container's entries undoes the binding.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Shell;

/// <summary>The settings menu's template and views, built in code.</summary>
public static class SettingsMenuTemplates
{
    public static readonly Color ToggleOn = new(0.25f, 0.7f, 0.3f);
    /// <summary>
    /// Also the colour of the slider's empty track.
    /// </summary>
    public static readonly Color ToggleOff = new(0.35f, 0.36f, 0.4f);
    public static readonly Color SliderFill = new(0.95f, 0.7f, 0.2f);

    /// <summary>
    /// Pairs a template path with the method that builds it. The entries are method references, so
    /// nothing is built until one is called.
    /// </summary>
    public static readonly (string Path, Func<SceneObject> Build)[] Templates =
    {
        ("SettingsMenu", SettingsMenu),
        ("SettingsMenuToggle", Toggle),
    };

    private static SceneObject SettingsMenu()
    {
        var template = Brask.Game.Ui.Shell.ShellTemplates.DialogRoot("SettingsMenu", out var root, out var dialog);
        var view = template.AddComponent<SettingsMenuView>();
        // Created before the panel because later siblings draw over earlier ones: the dimming
        // covers what lies behind the dialog and not the panel itself.
        ShellTemplates.Box(root, "Dim", ShellTemplates.Dim).Rect().Stretch();
        var panel = ShellTemplates.Box(root, "Panel", ShellTemplates.Panel).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 1010));

        var title = ShellTemplates.Text(panel, "Title", "Settings", 48, Color.White);
        title.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(1100, 64), new Vector2(0.5f, 1));
        title.Alignment = TextAnchor.MiddleCenter;
        // The offsets count down from the panel's top edge. The title ends at 30 + 64 = 94, this
        // row spans 110 to 158, and the id row starts at 160.
        view.playerName = Row(panel, "Player Name", -110, 34);
        view.playerId = Row(panel, "Player Id", -160, 28);

        // Stays empty in the template; SettingsMenuView.Bind fills it with rows.
        var toggles = UiObjects.Create("Toggles", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(1100, 360), new Vector2(0.5f, 1));
        view.togglesContainer = toggles.Transform;

        // The parts fill the 1100 units from left to right: label 0 to 300, minus button 320 to
        // 384, track 400 to 900, plus button 920 to 984, value 1000 to 1100. Widening one means
        // moving those after it.
        var sensitivity = UiObjects.Create("Sensitivity", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -590), new Vector2(1100, 80), new Vector2(0.5f, 1));
        var label = ShellTemplates.Text(sensitivity, "Label", "Sensitivity", 32, Color.White);
        label.Rect().Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(300, 70), new Vector2(0, 0.5f));
        label.Alignment = TextAnchor.MiddleLeft;
        view.prev = SmallButton(sensitivity, "Prev", "-", new Vector2(320, 0));
        var track = ShellTemplates.Box(sensitivity, "Slider", ToggleOff);
        track.Rect().Place(new Vector2(0, 0.5f), new Vector2(400, 0), new Vector2(500, 30), new Vector2(0, 0.5f));
        var fill = ShellTemplates.Box(track.Rect(), "Fill", SliderFill);
        // The fill lies over the track, where the Slider component sits; without raycasts it
        // leaves the pointer to the track.
        fill.RaycastTarget = false;
        fill.Rect().Stretch();
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.Rect();
        // The same range as the view model's sensitivity slider, so values pass between the two
        // without scaling.
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        view.slider = slider;
        view.next = SmallButton(sensitivity, "Next", "+", new Vector2(920, 0));
        view.sensitivityValue = ShellTemplates.Text(sensitivity, "Value", "", 32, Color.White);
        view.sensitivityValue.Rect().Place(new Vector2(0, 0.5f), new Vector2(1000, 0), new Vector2(100, 70), new Vector2(0, 0.5f));
        view.sensitivityValue.Alignment = TextAnchor.MiddleCenter;

        var buttons = UiObjects.Create("Buttons", panel).Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1100, 180), new Vector2(0.5f, 0));
        // The order is a contract with the commands array in SettingsMenuView.Bind, which pairs
        // buttons and commands by index. Insert, remove or move an entry in both places, or
        // buttons run the wrong command.
        string[] names = { "Copy ID", "Name", "About", "Credits", "Licences", "Help", "Privacy", "Terms", "Community" };
        view.actionButtons = new Button[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var b = ShellTemplates.Box(buttons, names[i] + " Button", ShellTemplates.ButtonPlain);
            // Five buttons to a row: the remainder gives the column and the integer division the
            // row. Index 7, "Terms", lands in column 2 of row 1, at x = 10 + 2 * 218 = 446 and y =
            // -90.
            b.Rect().Place(new Vector2(0, 1), new Vector2(10 + (i % 5) * 218, -(i / 5) * 90), new Vector2(200, 70), new Vector2(0, 1));
            view.actionButtons[i] = b.SceneObject.AddComponent<Button>();
            ShellTemplates.Caption(b.Rect(), names[i]);
        }
        var close = ShellTemplates.Box(panel, "Close Button", ShellTemplates.ButtonRed);
        close.Rect().Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(64, 64), new Vector2(1, 1));
        view.closeButton = close.SceneObject.AddComponent<Button>();
        ShellTemplates.Caption(close.Rect(), "X");
        return template;
    }

    private static SceneObject Toggle()
    {
        var template = SceneObject.CreateTemplate("SettingsMenuToggle");
        // Anchor and pivot are both at the top centre, so the offset Bind sets later is the
        // distance of the row's top edge from the container's top.
        var root = UiObjects.EnsureRect(template).Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1100, 80), new Vector2(0.5f, 1));
        var view = template.AddComponent<SettingsMenuToggleView>();
        view.label = ShellTemplates.Text(root, "Label", "", 32, Color.White);
        view.label.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(700, 70), new Vector2(0, 0.5f));
        view.label.Alignment = TextAnchor.MiddleLeft;
        var button = ShellTemplates.Box(root, "Switch", ToggleOff);
        button.Rect().Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(180, 64), new Vector2(1, 0.5f));
        view.button = button.SceneObject.AddComponent<Button>();
        // The button tints by state; the switch colour sits on its own graphic.
        view.button.Transition = Transition.None;
        // The same graphic the button sits on; the toggle view recolours it whenever the state
        // changes.
        view.background = button;
        view.state = ShellTemplates.Caption(button.Rect(), "");
        return template;
    }

    /// <summary>
    /// Makes a centred line of text across the panel, with y as the offset from its top edge,
    /// negative downwards. The text stays empty until Bind connects it.
    /// </summary>
    private static Label Row(RectTransform panel, string name, float y, int size)
    {
        var label = ShellTemplates.Text(panel, name, "", size, new Color(0.85f, 0.87f, 0.92f));
        label.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(1100, 48), new Vector2(0.5f, 1));
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    /// <summary>
    /// Places a square button with its left edge at the given x, centred on the parent's height.
    /// </summary>
    private static Button SmallButton(RectTransform parent, string name, string caption, Vector2 at)
    {
        var b = ShellTemplates.Box(parent, name, ShellTemplates.ButtonPlain);
        b.Rect().Place(new Vector2(0, 0.5f), at, new Vector2(64, 64), new Vector2(0, 0.5f));
        ShellTemplates.Caption(b.Rect(), caption);
        return b.SceneObject.AddComponent<Button>();
    }
}

public sealed class SettingsMenuView : View<SettingsMenuViewModel>
{
    /// <summary>
    /// The template method fills these fields, and Bind uses them without null checks, so they must
    /// be set before binding.
    /// </summary>
    public Label? playerName;
    public Label? playerId;
    public Transform? togglesContainer;
    public Button? prev;
    public Button? next;
    public Slider? slider;
    public Label? sensitivityValue;
    public Button[] actionButtons = Array.Empty<Button>();
    public Button? closeButton;

    public override void Bind(SettingsMenuViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindTextToObservable(viewModel.playerName, playerName!, container);
        // The prefix exists on the screen only; the copy command takes the id from the player.
        typedBinder.BindTextToObservable(viewModel.playerId.Select(id => "ID: " + id), playerId!, container);
        // The array order is the order of the rows from top to bottom. The data sale toggle can be
        // null and is last, so leaving it out shifts no other row.
        var toggles = new[] { viewModel.musicToggle, viewModel.soundToggle, viewModel.aimAssistanceToggle, viewModel.fpsToggle, viewModel.ccpaToggle }
            .Where(t => t != null).ToList();
        for (var i = 0; i < toggles.Count; i++)
        {
            var child = typedBinder.CreateChild<object>(toggles[i]!, togglesContainer);
            container.Add(child);
            // The step of 88 is the row height of 80 plus a gap of 8: the third row, index 2, sits
            // at -176.
            child.sceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -i * 88);
        }
        var s = viewModel.sensitivitySlider;
        typedBinder.BindButtonToReactiveCommand(s.prev, prev!, container);
        typedBinder.BindButtonToReactiveCommand(s.next, next!, container);
        typedBinder.BindTextToObservable(s.valueStr, sensitivityValue!, container);
        // Sets the slider without raising OnValueChanged; otherwise every change from the view
        // model would come back to it through the listener below.
        container.Add(s.value.Subscribe(v => slider!.SetValueWithoutNotify(v)));
        // Kept in a variable because removal needs the same delegate that was added; a second
        // lambda with the same body would not match.
        Action<float> moved = v => s.SetFloatValue(v);
        slider!.OnValueChanged.AddListener(moved);
        container.Add(Disposable.Create(() => slider.OnValueChanged.RemoveListener(moved)));
        var commands = new[]
        {
            viewModel.buttonPlayerId, viewModel.changeName, viewModel.about, viewModel.credits, viewModel.licenses,
            viewModel.helpdesk, viewModel.privacy, viewModel.termofuse, viewModel.community,
        };
        // Stops at the shorter of the two arrays, so a view with fewer buttons, or with the empty
        // default, binds what it has without an index error.
        for (var i = 0; i < commands.Length && i < actionButtons.Length; i++)
            typedBinder.BindButtonToReactiveCommand(commands[i], actionButtons[i], container);
        typedBinder.BindButtonToReactiveCommand(viewModel.close, closeButton!, container);
    }
}

public sealed class SettingsMenuToggleView : View<SettingsMenuToggleViewModel>
{
    public Label? label;
    public Button? button;
    public Image? background;
    public Label? state;

    public override void Bind(SettingsMenuToggleViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindLocalizedTextDynamic(viewModel.labelId.Select(id => (Brask.Game.Services.Localization.LocalizedStringId?)id), label!, null, container);
        // A press only runs the command. The text and colour follow isEnabled below, so the switch
        // shows the view model's state and not the press itself.
        typedBinder.BindButtonToReactiveCommand(viewModel.switchState, button!, container);
        // Text and colour change together here, replacing the empty caption and the off colour the
        // template starts with.
        container.Add(viewModel.isEnabled.Subscribe(on =>
        {
            state!.Text = on ? "On" : "Off";
            background!.Color = on ? SettingsMenuTemplates.ToggleOn : SettingsMenuTemplates.ToggleOff;
        }));
    }
}
