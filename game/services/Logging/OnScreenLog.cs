using System.Diagnostics;
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Services.Logging;

/// <summary>
/// A log output for the group "OnScreenLog" that keeps received records as coloured lines for a window over the
/// game (the bottom 30 % of the screen by default). Nothing creates or registers it at start-up.
/// </summary>
public sealed class OnScreenLog : Platform.Engine.Behaviour, ILogHandler
{
    public sealed class RecordContainer
    {
        public LogLevel level;
        public string formattedString = "";
    }

    private bool _visible;
    private Rect _logButtonRect = new(0f, 0f, 0.1f, 0.1f);
    private Rect _windowRect = new(0f, 0.7f, 1f, 0.3f);
    private bool _showOpenButton = true;
    private bool _showControlButtons = true;
    private System.Numerics.Vector2 _closeButtonSize = new(40f, 40f);
    private bool _autoScroll = true;
    private int _maxMessageCount = 100;
    private bool _dontDestroy = true;
    private Color _debugColor = new(1f, 1f, 1f, 1f);
    private Color _infoColor = new(0f, 1f, 1f, 1f);
    private Color _warningColor = new(1f, 0.4f, 0f, 1f);
    private Color _errorColor = new(1f, 0f, 0f, 1f);
    private Color _criticalColor = new(1f, 0f, 0f, 1f);
    private System.Numerics.Vector2 _scroll;
    private static int _uniqueId;
    private readonly int _id = Interlocked.Increment(ref _uniqueId);
    private readonly List<RecordContainer> _logBuffer = new();
    private readonly List<RecordContainer> _messages = new();

    public event Action<OnScreenLog, bool>? OnVisibilityChanged;

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            OnVisibilityChanged?.Invoke(this, value);
        }
    }

    public Rect buttonRect { get => _logButtonRect; set => _logButtonRect = value; }
    public Rect windowRect { get => _windowRect; set => _windowRect = value; }
    public bool showOpenButton { get => _showOpenButton; set => _showOpenButton = value; }
    public bool showControlButtons { get => _showControlButtons; set => _showControlButtons = value; }
    public bool autoScroll { get => _autoScroll; set => _autoScroll = value; }
    public int maxMessageCount { get => _maxMessageCount; set => _maxMessageCount = value; }
    public System.Numerics.Vector2 closeButtonSize { get => _closeButtonSize; set => _closeButtonSize = value; }
    public bool dontDestroy { get => _dontDestroy; set => _dontDestroy = value; }
    public int windowId => _id;
    public float scrollY => _scroll.Y;

    /// <summary>The lines the window draws, oldest first.</summary>
    public IReadOnlyList<RecordContainer> messages => _messages;

    public void Handle(string loggerName, LogLevel level, string? message, string formattedMessage, object? context,
        string? callerMemberName, string? callerFilePath, int callerLineNumber, StackTrace? stackTrace)
    {
        lock (_logBuffer) _logBuffer.Add(new RecordContainer { level = level, formattedString = formattedMessage });
    }

    public Rect CalcAbsoluteRect(Rect rect)
    {
        var w = World.Screen.Width;
        var h = World.Screen.Height;
        return new Rect(rect.X * w, rect.Y * h, rect.Width * w, rect.Height * h);
    }

    public Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.NotSet or LogLevel.Debug => _debugColor,
        LogLevel.Info => _infoColor,
        LogLevel.Warn => _warningColor,
        LogLevel.Error => _errorColor,
        _ => _criticalColor,
    };

    /// <summary>Moves received records into the drawn list, keeping the newest ones; draws in development builds.</summary>
    protected override void Update()
    {
        var changed = false;
        lock (_logBuffer)
        {
            if (_logBuffer.Count > 0)
            {
                _messages.AddRange(_logBuffer);
                _logBuffer.Clear();
                changed = true;
            }
        }
        if (_messages.Count > _maxMessageCount) _messages.RemoveRange(0, _messages.Count - _maxMessageCount);
#if DEBUG
        Draw(changed);
#else
        _ = changed; // drawn only in development builds; release builds (the bench) must still compile
#endif
    }

    // ----- the window, drawn with the engine's UI in development builds -----

    private const int LineHeight = 18;
    private Canvas? _canvas;
    private RectTransform? _window;
    private RectTransform? _lines;
    private Image? _autoScrollBack;
    private Image? _closeButton;
    private Button? _openButton;
    private readonly List<Label> _lineLabels = new();
    private bool _wasVisible;
    private Color _autoScrollOffColor = new(0.3f, 0.3f, 0.3f, 1f);

    /// <summary>The text style of a line: its size and the space kept around it.</summary>
    private readonly record struct LabelStyle(int fontSize, RectOffset border, RectOffset margin, RectOffset padding);

    // The engine's default label style, which the lines start from.
    private static readonly LabelStyle SkinLabelStyle = new(14, new RectOffset(), new RectOffset(4, 4, 4, 4), new RectOffset(0, 0, 3, 3));
    private LabelStyle _messageLabelStyle = SkinLabelStyle;

    /// <summary>The labels showing lines now, top to bottom (for tests and tools).</summary>
    public IEnumerable<Label> shownLines => _lineLabels.Where(l => l.SceneObject.ActiveSelf);

    private void Draw(bool changed)
    {
        InitializeGui();
        _window!.SceneObject.SetActive(_visible);
        _openButton!.SceneObject.SetActive(!_visible && _showOpenButton);
        if (!_visible)
        {
            _wasVisible = false;
            return;
        }
        PlaceWindow();
        if (_showControlButtons) DrawControlButtons();
        else
        {
            _closeButton!.SceneObject.SetActive(false);
            _autoScrollBack!.SceneObject.SetActive(false);
        }
        if (!changed && _wasVisible) return;
        _wasVisible = true;
        WindowProc(_id);
        var rows = Math.Max(1, (int)(CalcAbsoluteRect(_windowRect).Height / LineHeight) - 1);
        while (_lineLabels.Count < rows)
        {
            var rt = UiObjects.Create("Line", _lines!);
            var label = rt.SceneObject.AddComponent<Label>();
            label.FontSize = _messageLabelStyle.fontSize;
            label.SupportRichText = false;
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
            label.RaycastTarget = false;
            _lineLabels.Add(label);
        }
        // Scrolled to the end shows the newest lines; a scroll position shows the lines from there.
        var first = _autoScroll ? Math.Max(0, _messages.Count - rows) : Math.Clamp((int)(_scroll.Y / LineHeight), 0, Math.Max(0, _messages.Count - rows));
        for (var i = 0; i < _lineLabels.Count; i++)
        {
            var label = _lineLabels[i];
            var index = first + i;
            var show = i < rows && index < _messages.Count;
            label.SceneObject.SetActive(show);
            if (!show) continue;
            var record = _messages[index];
            label.Text = record.formattedString.Replace("\n\t", "  ");
            label.Color = ColorOf(record.level);
            UiObjects.EnsureRect(label.SceneObject).Place(new Vector2(0, 1), new Vector2(_messageLabelStyle.margin.Left + _messageLabelStyle.padding.Left, -i * LineHeight), new Vector2(4000, LineHeight), new Vector2(0, 1));
        }
    }

    private void PlaceWindow()
    {
        _window!.AnchorMin = new Vector2(_windowRect.X, 1f - _windowRect.Y - _windowRect.Height);
        _window.AnchorMax = new Vector2(_windowRect.X + _windowRect.Width, 1f - _windowRect.Y);
        _window.SizeDelta = Vector2.Zero;
        _window.AnchoredPosition = Vector2.Zero;
    }

    private void InitializeGui()
    {
        if (IsAlive(_canvas)) return;
        // Lines sit tight on each other: nothing above or below their text.
        _messageLabelStyle = SkinLabelStyle with
        {
            border = SkinLabelStyle.border with { Top = 0, Bottom = 0 },
            margin = SkinLabelStyle.margin with { Top = 0, Bottom = 0 },
            padding = SkinLabelStyle.padding with { Top = 0, Bottom = 0 },
        };
        _lineLabels.Clear();
        _canvas = UiObjects.CreateCanvas("OnScreenLogCanvas", sortingOrder: short.MaxValue);
        _canvas.Transform.SetParent(Transform, false);
        if (SceneObject.FindFirst<EventSystem>() is null) UiObjects.CreateEventSystem().Transform.SetParent(Transform, false);
        var root = _canvas.RectTransform;
        _window = UiObjects.Create("Window", root);
        var back = _window.SceneObject.AddComponent<Image>();
        back.Sprite = BuiltinSprites.Box;
        back.Type = ImageType.Sliced;
        back.Color = new Color(0f, 0f, 0f, 0.75f);
        _lines = UiObjects.Create("Lines", _window).Stretch(0, 0, _closeButtonSize.X * 2 + 16, 0);
        _lines.SceneObject.AddComponent<RectMask2D>();
        _closeButton = MakeButton(_window, "X", new Color(1f, 0f, 0f, 1f), new Vector2(-4, -2), PressClose);
        _closeButton.RaycastTarget = true;
        _autoScrollBack = MakeButton(_window, "AS", _autoScrollOffColor, new Vector2(-(int)_closeButtonSize.X - 12, -2), PressAutoScroll);
        var open = MakeButton(root, "Log", new Color(0.2f, 0.2f, 0.2f, 0.8f), Vector2.Zero, () => Visible = true);
        var openRect = UiObjects.EnsureRect(open.SceneObject);
        openRect.AnchorMin = new Vector2(_logButtonRect.X, 1f - _logButtonRect.Y - _logButtonRect.Height);
        openRect.AnchorMax = new Vector2(_logButtonRect.X + _logButtonRect.Width, 1f - _logButtonRect.Y);
        openRect.SizeDelta = Vector2.Zero;
        openRect.AnchoredPosition = Vector2.Zero;
        _openButton = open.SceneObject.GetComponent<Button>();
    }

    /// <summary>The close button and, left of it, the auto-scroll toggle: yellow while auto-scroll is on.</summary>
    private void DrawControlButtons()
    {
        _closeButton!.SceneObject.SetActive(true);
        _autoScrollBack!.SceneObject.SetActive(true);
        _autoScrollBack.Color = _autoScroll ? new Color(1f, 0.92156863f, 0.015686275f, 1f) : _autoScrollOffColor;
    }

    private Image MakeButton(RectTransform parent, string caption, Color color, Vector2 topRight, Action onClick)
    {
        var rt = UiObjects.Create(caption + " Button", parent).Place(new Vector2(1, 1), topRight, _closeButtonSize, new Vector2(1, 1));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = BuiltinSprites.Box;
        image.Type = ImageType.Sliced;
        image.Color = color;
        rt.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        var text = UiObjects.Create("Caption", rt).Stretch().SceneObject.AddComponent<Label>();
        text.Text = caption;
        text.FontSize = 16;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return image;
    }

    /// <summary>The pointer movement of the drag under way over the window, or none while nothing is dragged.</summary>
    private Func<Vector2?>? _mouseDeltaDelegate;

    internal Func<Vector2?>? mouseDeltaDelegate
    {
        get => _mouseDeltaDelegate;
        set => _mouseDeltaDelegate = value;
    }

    /// <summary>One pass of the window: a drag scrolls by −5 per unit and stops auto-scroll; auto-scroll goes to the end.</summary>
    public void WindowProc(int windowId)
    {
        if (_mouseDeltaDelegate?.Invoke() is { } delta)
        {
            _scroll.Y += delta.Y * -5f;
            _autoScroll = false;
        }
        else if (_autoScroll)
        {
            _scroll.Y = 2147483648f;
        }
    }

    public void PressClose() => Visible = false;

    public void PressAutoScroll() => _autoScroll = !_autoScroll;
}
