using System.Globalization;
using System.Text;
using Brask.Game.Battle.Level;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Debug;

/// <summary>
/// The level information overlay: the clock and what the current room was generated from. The battle reports
/// through the static functions, which find the first active overlay of the loaded scenes and do nothing without
/// one. Each report is also written to the engine log as a "[LevelInfo]" line while <see cref="LogsReports"/> holds, so
/// a run without the overlay still shows every level it built.
/// </summary>
public sealed class LevelInfo : Behaviour
{
    public Label? _text;
    private bool _enabled;
    private string? _configName;
    private string? _scenario;
    private int _seed;
    private int _botsCount;
    private string _time = "";
    private int _room;
    private string? _roomName;
    private int _width, _height;
    private double _nextTick;
    private readonly StringBuilder _sb = new();

    /// <summary>Whether reports are logged; cleared with the overlay after a launcher run, set again when the next starts.</summary>
    public static bool LogsReports { get; private set; } = true;

    public bool IsOverlayEnabled => _enabled;

    /// <summary>The overlay's text as last written (empty while disabled).</summary>
    public string Text { get; private set; } = "";

    public static void TrySetLevelGeneratorConfigName(string? name)
    {
        Log($"level generator config {name ?? "(none)"}");
        Find()?.SetLevelGeneratorConfigName(name);
    }

    public static void TrySetScenario(string? scenarioId)
    {
        Log($"scenario {scenarioId ?? "(none)"}");
        Find()?.SetScenario(scenarioId);
    }

    public static void TrySetSeed(int seed)
    {
        Log($"seed {HumanReadableSeed.FromInt(seed)}");
        Find()?.SetSeed(seed);
    }

    public static void TrySetRoom(int roomIndex)
    {
        Log($"room {roomIndex}");
        Find()?.SetRoom(roomIndex);
    }

    public static void TrySetRoomName(string roomName)
    {
        Log($"room name {roomName}");
        Find()?.SetRoomName(roomName);
    }

    public static void TrySetDimensions(int width, int height)
    {
        Log($"dimensions {width}x{height}");
        Find()?.SetDimensions(width, height);
    }

    public static void TryDisable()
    {
        LogsReports = false;
        Find()?.Disable();
    }

    public static void TryEnable() => LogsReports = true;

    private static LevelInfo? Find() => SceneObject.FindFirst<LevelInfo>();

    private static void Log(string message)
    {
        if (LogsReports) EngineLog.Info("[LevelInfo] " + message);
    }

    public void SetLevelGeneratorConfigName(string? name)
    {
        _configName = name;
        Rewrite();
    }

    public void SetScenario(string? scenario)
    {
        _scenario = scenario;
        _enabled = true;
        Rewrite();
    }

    public void SetSeed(int seed)
    {
        _seed = seed;
        _enabled = true;
        Rewrite();
    }

    public void SetRoom(int room)
    {
        _room = room;
        Rewrite();
    }

    public void SetRoomName(string? roomName)
    {
        _roomName = roomName;
        Rewrite();
    }

    public void SetDimensions(int width, int height)
    {
        _width = width;
        _height = height;
        Rewrite();
    }

    public void SetMobsCount(int count)
    {
        if (count == _botsCount) return;
        _botsCount = count;
        Rewrite();
    }

    public void Disable()
    {
        _enabled = false;
        Rewrite();
    }

    protected override void Start() => Tick(Time.RealtimeSinceStartup, DateTime.Now);

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        if (now >= _nextTick) Tick(now, DateTime.Now);
    }

    /// <summary>The clock's step: the local time, then a rewrite; the next one follows a second of real time later.</summary>
    public void Tick(double realtime, DateTime localTime)
    {
        _nextTick = realtime + 1.0;
        _time = localTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        Rewrite();
    }

    /// <summary>How many times the text was rewritten.</summary>
    public int Rewrites { get; private set; }

    private void Rewrite()
    {
        Rewrites++;
        if (!_enabled)
        {
            Text = "";
        }
        else
        {
            _sb.Clear();
            _sb.Append("Time: ").Append(_time).Append('\n');
            _sb.Append("Config: ").Append(string.IsNullOrEmpty(_configName) ? "none" : _configName).Append('\n');
            _sb.Append("Seed: ").Append(HumanReadableSeed.FromInt(_seed)).Append('\n');
            _sb.Append(string.Format(CultureInfo.InvariantCulture, "Room: {0}", _room + 1)).Append('\n');
            _sb.Append("Room: ").Append(_roomName).Append('\n');
            _sb.Append(string.Format(CultureInfo.InvariantCulture, "Size: {0} x {1}", _width, _height)).Append('\n');
            _sb.Append("Scenario: ").Append(_scenario).Append('\n');
            _sb.Append(string.Format(CultureInfo.InvariantCulture, "Bots count: {0}", _botsCount));
            Text = _sb.ToString();
        }
        if (_text is not null) _text.Text = Text;
    }
}
