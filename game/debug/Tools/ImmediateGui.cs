using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using TextAnchor = Platform.Engine.Rendering.TextAnchor;

namespace Brask.Game.Debug.Tools;

/// <summary>A rectangle in screen pixels, from the top left.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height);

/// <summary>How a box or a button looks: its background (a texture over the colour) and its text.</summary>
public sealed class GuiStyle
{
    public Color background = new(0.25f, 0.27f, 0.33f, 0.95f);
    public Texture2D? backgroundTexture;
    public Color textColor = Color.White;
    public int fontSize = 30;
}

/// <summary>The styles the tools share, taken once.</summary>
public sealed class GuiSkin
{
    public static readonly GuiSkin Default = new();
    public GuiStyle box { get; } = new() { background = new Color(0.12f, 0.13f, 0.17f, 0.96f) };
    public GuiStyle button { get; } = new() { background = new Color(0.25f, 0.45f, 0.85f) };
}

/// <summary>
/// A small immediate-mode interface for developer tools: every frame the drawers call <see cref="Box"/>,
/// <see cref="BeginArea"/>, <see cref="BeginVertical"/> and <see cref="Button"/> anew, and the host shows just that.
/// Behind it the host keeps one retained element per call position and reuses it frame after frame; a button reports
/// the click that reached its element since the last pass. An area stacks its children top down across its width;
/// fixed heights first, the rest shared evenly by the children that expand.
/// </summary>
public sealed class ImmediateGui : Behaviour
{
    private sealed class Slot
    {
        public RectTransform rect = null!;
        public RawImage image = null!;
        public Label label = null!;
        public Button button = null!;
        public bool clicked;
    }

    private sealed class Node
    {
        public Slot? slot;
        public float? height;
        public bool expand;
        public GuiRect? fixedRect;
        public readonly List<Node> children = new();
    }

    private readonly List<Slot> _slots = new();
    private readonly List<Node> _roots = new();
    private readonly Stack<Node> _open = new();
    private int _used;
    private RectTransform _root = null!;

    /// <summary>The drawers, called in order on every interface pass.</summary>
    public event Action<ImmediateGui>? onGui;

    /// <summary>A host on a canvas of its own, over every other screen, one unit per screen pixel.</summary>
    public static ImmediateGui Create(string name = "Immediate Gui", int sortingOrder = 30000)
    {
        var canvas = UiObjects.CreateCanvas(name, sortingOrder);
        if (SceneObject.FindFirst<EventSystem>() is null) UiObjects.CreateEventSystem();
        var gui = canvas.SceneObject.AddComponent<ImmediateGui>();
        gui._root = canvas.SceneObject.GetComponent<RectTransform>()!;
        return gui;
    }

    public float ScreenWidth => Platform.Engine.Screen.Width;
    public float ScreenHeight => Platform.Engine.Screen.Height;

    protected override void LateUpdate() => Pass();

    /// <summary>One interface pass: the drawers run, then the elements are placed and the unused ones hidden.</summary>
    public void Pass()
    {
        _used = 0;
        _roots.Clear();
        _open.Clear();
        onGui?.Invoke(this);
        while (_open.Count > 0) EndArea();
        foreach (var root in _roots) Place(root, root.fixedRect!.Value);
        for (var i = _used; i < _slots.Count; i++) _slots[i].rect.SceneObject.SetActive(false);
    }

    public void Box(GuiRect rect, GuiStyle style) => _roots.Add(new Node { slot = Take(style, null, interactive: false), fixedRect = rect });

    public void BeginArea(GuiRect rect, GuiStyle style)
    {
        var node = new Node { slot = Take(style, null, interactive: false), fixedRect = rect };
        if (_open.TryPeek(out var parent)) parent.children.Add(node);
        else _roots.Add(node);
        _open.Push(node);
    }

    public void EndArea()
    {
        if (_open.Count > 0) _open.Pop();
    }

    public void BeginVertical(bool expandHeight = false)
    {
        var node = new Node { expand = expandHeight };
        if (_open.TryPeek(out var parent)) parent.children.Add(node);
        else
        {
            node.fixedRect = new GuiRect(0, 0, ScreenWidth, ScreenHeight);
            _roots.Add(node);
        }
        _open.Push(node);
    }

    public void EndVertical() => EndArea();

    /// <summary>A button of the current group; true once for a click its element took since the last pass.</summary>
    public bool Button(string text, GuiStyle style, float? height = null, bool expandHeight = false)
    {
        var slot = Take(style, text, interactive: true);
        var node = new Node { slot = slot, height = height, expand = expandHeight };
        if (_open.TryPeek(out var parent)) parent.children.Add(node);
        else
        {
            node.fixedRect = new GuiRect(0, 0, ScreenWidth, height ?? 60);
            _roots.Add(node);
        }
        var clicked = slot.clicked;
        slot.clicked = false;
        return clicked;
    }

    private Slot Take(GuiStyle style, string? text, bool interactive)
    {
        if (_used == _slots.Count) _slots.Add(NewSlot());
        var slot = _slots[_used++];
        slot.rect.SceneObject.SetActive(true);
        slot.rect.Transform.SetAsLastSibling();
        slot.image.Texture = style.backgroundTexture;
        slot.image.Color = style.backgroundTexture is null ? style.background : Color.White;
        slot.label.Text = text ?? "";
        slot.label.FontSize = style.fontSize;
        slot.label.Color = style.textColor;
        slot.button.Interactable = interactive;
        slot.image.RaycastTarget = interactive;
        if (!interactive) slot.clicked = false;
        return slot;
    }

    private Slot NewSlot()
    {
        var rect = UiObjects.Create("Element " + _slots.Count, _root);
        var slot = new Slot { rect = rect };
        slot.image = rect.SceneObject.AddComponent<RawImage>();
        var label = UiObjects.Create("Text", rect);
        label.Stretch();
        slot.label = label.SceneObject.AddComponent<Label>();
        slot.label.Alignment = TextAnchor.MiddleCenter;
        slot.label.RaycastTarget = false;
        slot.button = rect.SceneObject.AddComponent<Button>();
        slot.button.OnClick.AddListener(() => slot.clicked = true);
        return slot;
    }

    private static void Place(Node node, GuiRect rect)
    {
        if (node.slot is { } slot)
            slot.rect.Place(new Vector2(0, 1), new Vector2(rect.X, -rect.Y), new Vector2(rect.Width, rect.Height), new Vector2(0, 1));
        if (node.children.Count == 0) return;
        var flow = node.children.Where(c => c.fixedRect is null).ToList();
        var fixedTotal = flow.Where(c => !c.expand).Sum(c => c.height ?? 60f);
        var expanding = flow.Count(c => c.expand);
        var share = expanding == 0 ? 0 : Math.Max(rect.Height - fixedTotal, 0) / expanding;
        var y = rect.Y;
        foreach (var child in node.children)
        {
            // A nested area sits at its own place inside its parent and takes no room from the flow.
            if (child.fixedRect is { } own)
            {
                Place(child, own with { X = rect.X + own.X, Y = rect.Y + own.Y });
                continue;
            }
            var h = child.expand ? share : child.height ?? 60f;
            Place(child, new GuiRect(rect.X, y, rect.Width, h));
            y += h;
        }
    }
}
