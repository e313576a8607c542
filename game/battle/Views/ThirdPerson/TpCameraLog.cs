using System.Globalization;
using Platform.Engine;

namespace Brask.Game.Battle.Views.ThirdPerson;

/// <summary>
/// Development aid: logs the third-person camera's distance along its track whenever it moves by a tenth of a unit,
/// so a scripted run shows the camera pulled in at walls and easing back out.
/// </summary>
public static class TpCameraLog
{
    /// <summary>Switched on by the debug launcher's runs; off in play.</summary>
    public static bool Enabled { get; set; }

    public const string Prefix = "camera: ";

    static float s_last = float.NaN;

    public static void Note(float distance, float length)
    {
        if (!Enabled) return;
        var rounded = MathF.Round(distance, 1);
        if (rounded == s_last) return;
        s_last = rounded;
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"{Prefix}distance {rounded:0.0} of {length:0.0}"));
    }
}
