using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>
/// Development aid: logs what the first-person hands and camera rig do (logic states, the left-hand layer, weapon
/// events, the holders' moves), one line each, so a scripted run can be read back.
/// </summary>
public static class FirstPersonViewLog
{
    /// <summary>Switched on by the debug launcher's runs and the development build's play; off in the player's build.</summary>
    public static bool Enabled { get; set; }

    public const string Prefix = "fpview: ";

    public static void Write(string line)
    {
        if (Enabled) EngineLog.Info($"{Prefix}frame {Time.FrameCount} {line}");
    }

    /// <summary>A line formatted only while the log is on: the views write theirs every frame in play.</summary>
    public static void Write([InterpolatedStringHandlerArgument] ref LineHandler line)
    {
        if (Enabled) Write(line.ToStringAndClear());
    }

    [InterpolatedStringHandler]
    public ref struct LineHandler
    {
        private DefaultInterpolatedStringHandler _text;

        public LineHandler(int literalLength, int formattedCount, out bool enabled)
        {
            enabled = Enabled;
            _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string value) => _text.AppendLiteral(value);
        public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
        public string ToStringAndClear() => _text.ToStringAndClear();
    }
}
