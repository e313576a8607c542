using System.Diagnostics;
using Platform.Engine.Rendering;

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

    /// <summary>Moves received records into the drawn list, keeping the newest ones.</summary>
    protected override void Update()
    {
        lock (_logBuffer)
        {
            if (_logBuffer.Count == 0) return;
            _messages.AddRange(_logBuffer);
            _logBuffer.Clear();
        }
        if (_messages.Count > _maxMessageCount) _messages.RemoveRange(0, _messages.Count - _maxMessageCount);
    }

    /// <summary>One pass of the window: a drag scrolls by −5 per unit and stops auto-scroll; auto-scroll goes to the end.</summary>
    public void WindowProc(float? dragDeltaY)
    {
        if (dragDeltaY is { } dy)
        {
            _scroll.Y += dy * -5f;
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
