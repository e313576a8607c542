using Platform.Engine;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>
/// Development aid: logs what the first-person hands and camera rig do (logic states, the left-hand layer, weapon
/// events, the holders' moves), one line each, so a scripted run can be read back.
/// </summary>
public static class FirstPersonViewLog
{
    /// <summary>Switched on by the debug launcher's runs; off in play.</summary>
    public static bool Enabled { get; set; }

    public const string Prefix = "fpview: ";

    public static void Write(string line)
    {
        if (Enabled) EngineLog.Info($"{Prefix}frame {Time.FrameCount} {line}");
    }
}
