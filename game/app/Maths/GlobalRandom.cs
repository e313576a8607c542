using System.Numerics;
using Platform.Engine;

namespace Utils;

/// <summary>
/// The process-wide random generator the battle helpers draw from: the engine's, so a run seeded through
/// <see cref="EngineRandom.InitState"/> replays. Float ranges include both ends, integer ranges exclude the maximum.
/// </summary>
internal static class GlobalRandom
{
    public static float Value => EngineRandom.Value;

    public static float Range(float min, float max) => EngineRandom.Range(min, max);

    public static int Range(int min, int max) => EngineRandom.Range(min, max);

    public static Vector2 InsideUnitCircle() => EngineRandom.InsideUnitCircle();
}
