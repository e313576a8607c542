using Platform.Engine;

namespace Brask.Game.Debug;

/// <summary>
/// The level-information overlay's entry points. Until the overlay exists (replaced by the level information
/// overlay), each report goes to the engine log, so a developer sees every level that was built.
/// </summary>
public static class LevelInfo
{
    public static bool Enabled { get; private set; } = true;

    public static void TrySetRoom(int roomIndex) => Log($"room {roomIndex}");
    public static void TrySetRoomName(string roomName) => Log($"room name {roomName}");
    public static void TrySetLevelGeneratorConfigName(string? name) => Log($"level generator config {name ?? "(none)"}");
    public static void TrySetScenario(string? scenarioId) => Log($"scenario {scenarioId ?? "(none)"}");
    public static void TrySetSeed(int seed) => Log($"seed {seed}");
    public static void TrySetDimensions(int width, int height) => Log($"dimensions {width}x{height}");

    public static void TryDisable() => Enabled = false;

    public static void TryEnable() => Enabled = true;

    private static void Log(string message)
    {
        if (Enabled) EngineLog.Info("[LevelInfo] " + message);
    }
}
