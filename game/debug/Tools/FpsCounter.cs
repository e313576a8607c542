using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Debug.Tools;

/// <summary>Four bytes of a colour (red, green, blue, alpha), as the counter writes them in its colour tag.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a);

/// <summary>
/// The frame counter overlay: feeds <see cref="FrameTimeStats"/> every frame and writes one coloured line with the
/// current, average and minimum frame rates. The line is composed in a fixed character buffer and the label is given
/// the buffer's used part, so rewriting it every frame makes no objects.
/// </summary>
public sealed class FpsCounter : Behaviour
{
    public float updateInterval;
    public Color32 goodColor = new(0, 255, 0, 255);
    public Color32 badColor = new(255, 0, 0, 255);
    public int fpsThreshold = 20;
    public bool showMemoryData;
    public Font? fontAsset;
    public Label? line;

    private FrameTimeStats _stats = null!;
    public long memoryMax;
    private IFpsRangeStats _full = null!, _less10 = null!, _less20 = null!;
    private readonly char[] _buffer = new char[512];
    private int _length;
    private float _lastTime;
    private string _currentSceneName = "";
    private World? _listening;

    private static readonly float[] k_Power = [0.5f, 0.05f, 0.005f, 0.0005f, 0.00005f, 0.000005f, 0.0000005f, 0.00000005f, 0.000000005f, 0.0000000005f];

    public FrameTimeStats Stats => _stats;
    public IFpsRangeStats Full => _full;
    public IFpsRangeStats Less10 => _less10;
    public IFpsRangeStats Less20 => _less20;
    public string CurrentSceneName => _currentSceneName;

    /// <summary>The line as last composed (a copy, for tests and tools).</summary>
    public string Composed => new(_buffer, 0, _length);

    protected override void Awake()
    {
        _stats = new FrameTimeStats();
        _full = _stats.AddFpsRange(0f, float.PositiveInfinity);
        _less10 = _stats.AddFpsRange(0.1f, float.PositiveInfinity);
        _less20 = _stats.AddFpsRange(0.05f, float.PositiveInfinity);
        line ??= SceneObject.GetComponentInChildren<Label>();
        if (line is null) return;
        if (fontAsset is not null) line.Font = fontAsset;
    }

    protected override void OnEnable()
    {
        _listening = World;
        _listening.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (_listening is not null) _listening.Scenes.SceneLoaded -= OnSceneLoaded;
        _listening = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        ResetCounter();
        _currentSceneName = scene.Name;
    }

    public void ResetCounter()
    {
        _stats.Reset();
        _lastTime = (float)Time.RealtimeSinceStartup;
        memoryMax = int.MinValue;
    }

    protected override void Update() => Step(Time.UnscaledTime, Time.UnscaledDeltaTime, (float)Time.RealtimeSinceStartup);

    /// <summary>One frame: feed the statistics, then rewrite the line once the update interval has passed.</summary>
    public void Step(float unscaledTime, float unscaledDeltaTime, float realtime)
    {
        _stats.Update(unscaledTime, unscaledDeltaTime);
        if (line is null || !(realtime - _lastTime > updateInterval)) return;
        var now = _stats.instantFrameTime == 0 ? 0 : 1 / _stats.instantFrameTime;
        var average = _full.avg == 0 ? 0 : 1 / _full.avg;
        var minimum = _full.max == 0 ? 0 : 1 / _full.max;
        var color = now < fpsThreshold ? badColor : goodColor;
        var at = 0;
        Append(ref at, "<color=#");
        AppendHex(ref at, color.r);
        AppendHex(ref at, color.g);
        AppendHex(ref at, color.b);
        AppendHex(ref at, color.a);
        Append(ref at, ">");
        Append(ref at, "FPS:");
        AppendFloat(ref at, now, 0);
        Append(ref at, "(avg:");
        AppendFloat(ref at, average, 0);
        Append(ref at, " min:");
        AppendFloat(ref at, minimum, 0);
        Append(ref at, ")");
        if (showMemoryData)
        {
            Append(ref at, " mem:");
            AppendInt(ref at, 0);
            Append(ref at, "/");
            AppendInt(ref at, memoryMax);
        }
        _length = at;
        line.SetCharArray(_buffer, 0, at);
    }

    private void Append(ref int at, string text)
    {
        var n = Math.Min(text.Length, _buffer.Length - at);
        text.AsSpan(0, n).CopyTo(_buffer.AsSpan(at));
        at += n;
    }

    private void Put(ref int at, char c)
    {
        if (at < _buffer.Length) _buffer[at++] = c;
    }

    private void AppendHex(ref int at, byte value)
    {
        Put(ref at, HexDigit(value >> 4));
        Put(ref at, HexDigit(value & 0xF));
    }

    private static char HexDigit(int v) => (char)(v < 10 ? '0' + v : 'a' + v - 10);

    private void AppendFloat(ref int at, float value, int precision)
    {
        if (value < 0)
        {
            Put(ref at, '-');
            value = -value;
        }
        value += k_Power[Math.Min(precision, 9)];
        var whole = (long)value;
        AppendInt(ref at, whole);
        if (precision <= 0) return;
        Put(ref at, '.');
        var fraction = value - whole;
        for (var i = 0; i < precision; i++)
        {
            fraction *= 10;
            var digit = (int)fraction;
            Put(ref at, (char)('0' + digit));
            fraction -= digit;
        }
    }

    private void AppendInt(ref int at, long value)
    {
        if (value < 0)
        {
            Put(ref at, '-');
            // The smallest long has no positive twin; its digits are written from the unsigned magnitude.
        }
        var magnitude = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        var start = at;
        do
        {
            Put(ref at, (char)('0' + (int)(magnitude % 10)));
            magnitude /= 10;
        } while (magnitude > 0);
        Array.Reverse(_buffer, start, at - start);
    }
}
