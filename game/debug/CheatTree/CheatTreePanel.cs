/*
 * Draws a cheat tree view model and passes clicks back to its commands. Build makes the panel
 * hidden; Show then binds a tree, and the first count notification fills the rows. A later change
 * in the count of listed nodes, or a replaced one, destroys all rows and builds them again, so no
 * state may be kept in a row alone. Two sets of subscriptions reflect this: one lives as long as
 * the shown tree, the other only as long as the current rows. The panel does not dispose the view
 * model it shows.
 */
using System.Numerics;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.UI;
using Platform.Engine.Reactive;
using R3;
using Color = Platform.Engine.Rendering.Color;
using TextAnchor = Platform.Engine.Rendering.TextAnchor;

namespace Brask.Game.Debug.CheatTree;

/// <summary>
/// The cheat tree on screen: the selected folder's path, one row per listed node (a folder opens on a click, a
/// command shows its parameter editors, an expand button for its description and a Run button), each with its
/// bookmark; Back, Home, the list mode and the bookmarked-only filter below.
/// </summary>
public sealed class CheatTreePanel : Behaviour
{
    public const float RowHeight = 80;
    public const float DetailsHeight = 50;
    public const float Width = 900;
    private static readonly Color RowColor = new(0.18f, 0.2f, 0.26f, 0.95f);
    private static readonly Color BookmarkOn = new(0.95f, 0.75f, 0.2f);
    private static readonly Color BookmarkOff = new(0.35f, 0.36f, 0.4f);
    private static readonly Color FieldColor = new(0.1f, 0.1f, 0.12f);

    private RectTransform _rows = null!;
    private Label _title = null!;
    private Button _back = null!, _home = null!, _list = null!, _bookmarked = null!;
    private ICheatTreeViewModel? _tree;
    private CompositeDisposable _bindings = new();
    private CompositeDisposable _rowBindings = new();

    /// <summary>
    /// Counts row objects, not nodes: a node with content adds a details box after its row, open or
    /// not. Two folders and one command give 4.
    /// </summary>
    public int RowCount => _rows.Transform.ChildCount;

    public static CheatTreePanel Build(RectTransform parent)
    {
        // The height is 840: 80 above the rows, 640 for eight rows of 80, and 120 below, where the
        // buttons take 20 to 90 from the bottom edge.
        var panel = ShellTemplates.Box(parent, "Cheat Tree", ShellTemplates.Panel).Rect()
            .Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(Width + 40, 8 * RowHeight + 200), new Vector2(1, 1));
        var view = panel.SceneObject.AddComponent<CheatTreePanel>();
        view._title = ShellTemplates.Text(panel, "Path", "", 32, Color.White);
        view._title.Rect().Place(new Vector2(0, 1), new Vector2(20, -10), new Vector2(Width, 60), new Vector2(0, 1));
        view._title.Alignment = TextAnchor.MiddleLeft;
        view._rows = UiObjects.Create("Rows", panel).Place(new Vector2(0, 1), new Vector2(20, -80), new Vector2(Width, 8 * RowHeight), new Vector2(0, 1));
        var layout = ShellTemplates.Stack<VerticalLayoutGroup>(view._rows, 4);
        layout.ChildAlignment = TextAnchor.UpperLeft;
        view._back = Small(panel, "Back", new Vector2(20, 20), 160);
        view._home = Small(panel, "Home", new Vector2(200, 20), 160);
        view._list = Small(panel, "List", new Vector2(380, 20), 240);
        view._bookmarked = Small(panel, "Bookmarked", new Vector2(640, 20), 280);
        panel.SceneObject.SetActive(false);
        return view;
    }

    private static Button Small(RectTransform parent, string caption, Vector2 at, float width)
    {
        var box = ShellTemplates.Box(parent, caption, ShellTemplates.ButtonPlain);
        box.Rect().Place(new Vector2(0, 0), at, new Vector2(width, 70), new Vector2(0, 0));
        ShellTemplates.Caption(box.Rect(), caption);
        return box.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Wires an on/off button. The caption follows the state rather than the click, so a change
    /// made elsewhere shows too. The subscription goes into the given set, but the click listener
    /// does not; Show removes it by hand.
    /// </summary>
    private static void Switch(Button button, string caption, Observable<bool> state, GatedCommand<Unit> toggle, CompositeDisposable into)
    {
        var label = button.SceneObject.GetComponentInChildren<Label>()!;
        button.OnClick.AddListener(() => toggle.Execute(Unit.Default));
        // The value delivered on subscribing only sets the caption; the log is for later changes.
        var first = true;
        into.Add(state.Subscribe(on =>
        {
            label.Text = $"{caption}: {(on ? "on" : "off")}";
            if (!first) EngineLog.Info($"Cheat tree: {caption.ToLowerInvariant()} {(on ? "on" : "off")}");
            first = false;
        }));
    }

    /// <summary>Shows a tree view model, or hides the panel for none.</summary>
    public void Show(ICheatTreeViewModel? tree)
    {
        // A disposed CompositeDisposable disposes at once whatever is added to it, so a new one
        // must take its place. The button listeners capture the old tree and sit outside that set,
        // hence their separate removal.
        _bindings.Dispose();
        _bindings = new CompositeDisposable();
        foreach (var button in new[] { _back, _home, _list, _bookmarked }) button.OnClick.RemoveAllListeners();
        // Must be set before the subscriptions below, as Rebuild reads it while they are being
        // made.
        _tree = tree;
        SceneObject.SetActive(tree is not null);
        if (tree is null)
        {
            ClearRows();
            return;
        }
        _back.OnClick.AddListener(() => tree.navigateBack.Execute(Unit.Default));
        _home.OnClick.AddListener(() => tree.navigateHome.Execute(Unit.Default));
        Switch(_list, "List", tree.displayAsList, tree.toggleDisplayAsList, _bindings);
        Switch(_bookmarked, "Bookmarked", tree.bookmarkedOnly, tree.toggleBookmarked, _bindings);
        // Switch drops the former node's path when another node is selected. Nulls are filtered
        // out because the property holds null until there is a node.
        _bindings.Add(tree.currentPathNode.Where(n => n is not null).Select(n => n!.fullPath).Switch().Subscribe(path =>
        {
            _title.Text = path;
            EngineLog.Info($"Cheat tree shows {path}");
        }));
        // Asking for the current count builds the rows right away.
        _bindings.Add(tree.listNodes.ObserveCountChanged(notifyCurrentCount: true).Subscribe(_ => Rebuild()));
        // A replaced item leaves the count as it was, so the subscription above would miss it.
        _bindings.Add(tree.listNodes.ObserveReplace().Subscribe(_ => Rebuild()));
    }

    private void ClearRows()
    {
        _rowBindings.Dispose();
        _rowBindings = new CompositeDisposable();
        // Copied first, since destroying a child changes the collection being walked.
        foreach (var child in _rows.Transform.Children.ToList()) EngineObject.DestroyImmediate(child.SceneObject);
    }

    private void Rebuild()
    {
        ClearRows();
        if (_tree is null) return;
        var names = new List<string>();
        foreach (var node in _tree.listNodes) names.Add(AddRow(node));
        // What the rows show, a bookmarked one marked with "*": a developer's log tells what the panel listed.
        EngineLog.Info("Cheat tree rows: " + string.Join(", ", names));
    }

    private string AddRow(ICheatTreeNodeViewModel node)
    {
        var row = ShellTemplates.Box(_rows, "Node", RowColor).Rect();
        row.SizeDelta = new Vector2(Width, RowHeight);
        var shown = "";
        // Relies on the name arriving during Subscribe, as shown is used straight after. Later
        // renames reach the label through the second subscription.
        _rowBindings.Add(node.name.Subscribe(n => shown = n));
        var name = ShellTemplates.Text(row, "Name", shown, 28, Color.White);
        name.Rect().Place(new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(246, RowHeight - 10), new Vector2(0, 0.5f));
        name.Alignment = TextAnchor.MiddleLeft;
        _rowBindings.Add(node.name.Subscribe(n => name.Text = n));
        var bookmarked = Bookmark(row, node, shown);
        // Decided once, when the row is built. A node without content makes the whole row a button
        // that opens it; one with content gets a details box as the next sibling, so the layout
        // puts it under the row.
        if (node.content.CurrentValue is null)
        {
            var open = row.SceneObject.AddComponent<Button>();
            open.OnClick.AddListener(() => node.navigate.Execute(Unit.Default));
        }
        else
        {
            var details = ShellTemplates.Box(_rows, "Details", RowColor).Rect();
            details.SizeDelta = new Vector2(Width, DetailsHeight);
            _rowBindings.Add(node.content.Subscribe(content =>
            {
                if (content is ICheatCommandViewModel command) AddCommand(row, details, node, shown, command);
            }));
        }
        return bookmarked ? shown + "*" : shown;
    }

    /// <summary>The row's bookmark: lit while the node counts as bookmarked, dimmed where it cannot be bookmarked.</summary>
    private bool Bookmark(RectTransform row, ICheatTreeNodeViewModel node, string name)
    {
        var star = ShellTemplates.Box(row, "Bookmark", BookmarkOff);
        star.Rect().Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        ShellTemplates.Caption(star.Rect(), "*");
        var group = star.SceneObject.AddComponent<CanvasGroup>();
        var dim = star.SceneObject.AddComponent<CheatTreeNodeView>();
        dim.canvasGroup = group;
        var container = new List<IDisposable>();
        dim.Bind(node, null!, container);
        // The bound view hands over its subscriptions in a list; moving them into the row set ends
        // them with the row.
        foreach (var d in container) _rowBindings.Add(d);
        bool? last = null;
        _rowBindings.Add(node.isBookmarked.Subscribe(on =>
        {
            star.Color = on ? BookmarkOn : BookmarkOff;
            last = on;
        }));
        var shown = last is true;
        star.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            node.bookmark.Execute(Unit.Default);
            // As with a run's values: a bookmark set is kept even when the game under test goes down afterwards.
            Platform.Engine.Storage.PlayerPreferences.Save();
            // The subscription above updates last while the command runs. If the state is still
            // the same, nothing was toggled and nothing is logged.
            if (last == shown) return;
            shown = last is true;
            EngineLog.Info($"Cheat tree: {name} {(shown ? "bookmarked" : "bookmark cleared")}");
        });
        return shown;
    }

    private void AddCommand(RectTransform row, RectTransform details, ICheatTreeNodeViewModel node, string name, ICheatCommandViewModel command)
    {
        // The name ends at 76 + 246 = 322, so the editors start just after it; each is 220 wide,
        // and the step of 240 leaves 20 between them.
        var x = 330f;
        foreach (var p in command.parameters)
        {
            var box = ShellTemplates.Box(row, "Parameter " + p.param.name, FieldColor);
            box.Rect().Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(220, RowHeight - 16), new Vector2(0, 0.5f));
            switch (p)
            {
                case BoolCheatParamViewModel flag:
                    BoolEditor(box, flag);
                    break;
                // Tested before the plain field: a parameter with at least one option gets the
                // chooser, while one with an empty option list can still match the field editor
                // below.
                case BaseCheatParamWithOptionsViewModel { options.Count: > 0 } choice:
                    OptionsEditor(box, choice);
                    break;
                case InputFieldCheatParamViewModel field:
                    FieldEditor(box, field);
                    break;
            }
            x += 240;
        }
        var expand = ShellTemplates.Box(row, "Expand", ShellTemplates.ButtonPlain);
        // Run spans 728 to 888 of the 900 wide row; this offset ends the expand button at 716, 12
        // to its left.
        expand.Rect().Place(new Vector2(1, 0.5f), new Vector2(-184, 0), new Vector2(60, RowHeight - 16), new Vector2(1, 0.5f));
        var sign = ShellTemplates.Caption(expand.Rect(), "+");
        expand.SceneObject.AddComponent<Button>().OnClick.AddListener(() => node.expand.Execute(Unit.Default));
        var description = ShellTemplates.Text(details, "Description", "", 26, Color.White);
        description.Rect().Stretch(76, 0, 12, 0);
        description.Alignment = TextAnchor.MiddleLeft;
        var said = "";
        bool? last = null;
        // Subscribed before the description, because the text handler asks whether the details box
        // is active. The first value has no predecessor and is not logged. Collapsing forgets the
        // last logged text, so opening again logs it once more even when unchanged.
        _rowBindings.Add(node.isExpanded.Subscribe(open =>
        {
            sign.Text = open ? "-" : "+";
            details.SceneObject.SetActive(open);
            if (last is { } before && before != open) EngineLog.Info($"Cheat tree: {name} {(open ? "expanded" : "collapsed")}");
            if (!open) said = "";
            last = open;
        }));
        // A description can arrive every frame. The label takes each one, but the log takes it
        // only while the box is open and the text differs from the last one logged.
        _rowBindings.Add(command.userInfo.Subscribe(text =>
        {
            description.Text = text;
            if (text == said || !details.SceneObject.ActiveSelf) return;
            said = text;
            EngineLog.Info($"Cheat tree: {name} says {text}");
        }));
        var run = ShellTemplates.Box(row, "Run", ShellTemplates.ButtonGreen);
        run.Rect().Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(160, RowHeight - 16), new Vector2(1, 0.5f));
        ShellTemplates.Caption(run.Rect(), "Run");
        run.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            command.execute.Execute(Unit.Default);
            // The values a developer ran with are kept even when the game they test goes down afterwards.
            Platform.Engine.Storage.PlayerPreferences.Save();
            EngineLog.Info("Cheat tree: values kept");
        });
    }

    private void FieldEditor(Image box, InputFieldCheatParamViewModel field)
    {
        var input = box.SceneObject.AddComponent<InputField>();
        var text = ShellTemplates.Text(box.Rect(), "Text", "", 30, Color.White);
        text.Rect().Stretch(10, 0, 10, 0);
        text.Alignment = TextAnchor.MiddleLeft;
        input.TextComponent = text;
        // Set before the listener is added, so filling the field does not write back. From then on
        // text flows one way, into the view model; a value changed elsewhere shows after the next
        // rebuild.
        input.Text = field.inputValue.Value;
        input.OnValueChanged.AddListener(t => field.inputValue.Value = t);
    }

    /// <summary>A boolean parameter: its value as "True" or "False"; a click flips it.</summary>
    private void BoolEditor(Image box, BoolCheatParamViewModel flag)
    {
        var caption = ShellTemplates.Caption(box.Rect(), "");
        _rowBindings.Add(flag.boolValue.Subscribe(on => caption.Text = on ? "True" : "False"));
        box.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            flag.toggle.Execute(Unit.Default);
            EngineLog.Info($"Cheat tree: {flag.paramName} {flag.rawValue}");
        });
    }

    /// <summary>A parameter with options: the chosen option's text; a click takes the next one, the last wrapping to the first.</summary>
    private void OptionsEditor(Image box, BaseCheatParamWithOptionsViewModel choice)
    {
        var caption = ShellTemplates.Caption(box.Rect(), "");
        var options = choice.options;
        // An index outside the list, such as -1, shows as an empty caption instead of throwing.
        _rowBindings.Add(options.selectionIndex.Subscribe(i => caption.Text = i >= 0 && i < options.Count ? options[i].id : ""));
        box.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            if (options.Count == 0) return;
            // With three options, 2 goes to 0, and -1 goes to 0 as well. The check above keeps the
            // remainder from dividing by zero.
            options.selectionIndex.Value = (options.selectionIndex.Value + 1) % options.Count;
            EngineLog.Info($"Cheat tree: {choice.paramName} {choice.rawValue}");
        });
    }

    /// <summary>
    /// Ends both sets of subscriptions, so a view model that outlives the panel no longer calls
    /// into its destroyed labels.
    /// </summary>
    protected override void OnDestroy()
    {
        _bindings.Dispose();
        _rowBindings.Dispose();
    }
}
