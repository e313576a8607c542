using System.Numerics;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;
using TextAnchor = Platform.Engine.Rendering.TextAnchor;

namespace Brask.Game.Debug.CheatTree;

/// <summary>
/// The cheat tree on screen: the selected folder's path, one row per listed node (a folder opens on a click, a
/// command shows its parameter fields and a Run button), and Back and Home.
/// </summary>
public sealed class CheatTreePanel : Behaviour
{
    public const float RowHeight = 80;
    public const float Width = 900;
    private static readonly Color RowColor = new(0.18f, 0.2f, 0.26f, 0.95f);

    private RectTransform _rows = null!;
    private Label _title = null!;
    private Button _back = null!, _home = null!;
    private ICheatTreeViewModel? _tree;
    private CompositeDisposable _bindings = new();
    private CompositeDisposable _rowBindings = new();

    public int RowCount => _rows.Transform.ChildCount;

    public static CheatTreePanel Build(RectTransform parent)
    {
        var panel = ShellTemplates.Box(parent, "Cheat Tree", ShellTemplates.Panel).Rect()
            .Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(Width + 40, 8 * RowHeight + 200), new Vector2(1, 1));
        var view = panel.SceneObject.AddComponent<CheatTreePanel>();
        view._title = ShellTemplates.Text(panel, "Path", "", 32, Color.White);
        view._title.Rect().Place(new Vector2(0, 1), new Vector2(20, -10), new Vector2(Width, 60), new Vector2(0, 1));
        view._title.Alignment = TextAnchor.MiddleLeft;
        view._rows = UiObjects.Create("Rows", panel).Place(new Vector2(0, 1), new Vector2(20, -80), new Vector2(Width, 8 * RowHeight), new Vector2(0, 1));
        var layout = ShellTemplates.Stack<VerticalLayoutGroup>(view._rows, 4);
        layout.ChildAlignment = TextAnchor.UpperLeft;
        view._back = Small(panel, "Back", new Vector2(20, 20));
        view._home = Small(panel, "Home", new Vector2(200, 20));
        panel.SceneObject.SetActive(false);
        return view;
    }

    private static Button Small(RectTransform parent, string caption, Vector2 at)
    {
        var box = ShellTemplates.Box(parent, caption, ShellTemplates.ButtonPlain);
        box.Rect().Place(new Vector2(0, 0), at, new Vector2(160, 70), new Vector2(0, 0));
        ShellTemplates.Caption(box.Rect(), caption);
        return box.SceneObject.AddComponent<Button>();
    }

    /// <summary>Shows a tree view model, or hides the panel for none.</summary>
    public void Show(ICheatTreeViewModel? tree)
    {
        _bindings.Dispose();
        _bindings = new CompositeDisposable();
        _back.OnClick.RemoveAllListeners();
        _home.OnClick.RemoveAllListeners();
        _tree = tree;
        SceneObject.SetActive(tree is not null);
        if (tree is null)
        {
            ClearRows();
            return;
        }
        _back.OnClick.AddListener(() => tree.navigateBack.Execute(Unit.Default));
        _home.OnClick.AddListener(() => tree.navigateHome.Execute(Unit.Default));
        _bindings.Add(tree.currentPathNode.Where(n => n is not null).Select(n => n!.fullPath).Switch().Subscribe(path =>
        {
            _title.Text = path;
            EngineLog.Info($"Cheat tree shows {path}");
        }));
        _bindings.Add(tree.listNodes.ObserveCountChanged(notifyCurrentCount: true).Subscribe(_ => Rebuild()));
        _bindings.Add(tree.listNodes.ObserveReplace().Subscribe(_ => Rebuild()));
    }

    private void ClearRows()
    {
        _rowBindings.Dispose();
        _rowBindings = new CompositeDisposable();
        foreach (var child in _rows.Transform.Children.ToList()) EngineObject.DestroyImmediate(child.SceneObject);
    }

    private void Rebuild()
    {
        ClearRows();
        if (_tree is null) return;
        foreach (var node in _tree.listNodes) AddRow(node);
    }

    private void AddRow(ICheatTreeNodeViewModel node)
    {
        var row = ShellTemplates.Box(_rows, "Node", RowColor).Rect();
        row.SizeDelta = new Vector2(Width, RowHeight);
        var name = ShellTemplates.Text(row, "Name", "", 30, Color.White);
        name.Rect().Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(300, RowHeight - 10), new Vector2(0, 0.5f));
        name.Alignment = TextAnchor.MiddleLeft;
        _rowBindings.Add(node.name.Subscribe(n => name.Text = n));
        _rowBindings.Add(node.content.Subscribe(content =>
        {
            if (content is ICheatCommandViewModel command) AddCommand(row, command);
        }));
        if (node.content.CurrentValue is null)
        {
            var open = row.SceneObject.AddComponent<Button>();
            open.OnClick.AddListener(() => node.navigate.Execute(Unit.Default));
        }
    }

    private void AddCommand(RectTransform row, ICheatCommandViewModel command)
    {
        var x = 330f;
        foreach (var p in command.parameters)
        {
            if (p is not InputFieldCheatParamViewModel field) continue;
            var box = ShellTemplates.Box(row, "Parameter " + p.param.name, new Color(0.1f, 0.1f, 0.12f));
            box.Rect().Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(220, RowHeight - 16), new Vector2(0, 0.5f));
            var input = box.SceneObject.AddComponent<InputField>();
            var text = ShellTemplates.Text(box.Rect(), "Text", "", 30, Color.White);
            text.Rect().Stretch(10, 0, 10, 0);
            text.Alignment = TextAnchor.MiddleLeft;
            input.TextComponent = text;
            input.Text = field.inputValue.Value;
            input.OnValueChanged.AddListener(t => field.inputValue.Value = t);
            x += 240;
        }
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

    protected override void OnDestroy()
    {
        _bindings.Dispose();
        _rowBindings.Dispose();
    }
}
