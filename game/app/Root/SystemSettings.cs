namespace Brask.Game.App.Root;

/// <summary>The one-time settings of the process, as the engine host applies them.</summary>
public readonly record struct SystemSettings(
    bool NeverSleep,
    bool MultiTouch,
    int TargetFrameRate,
    int VSyncCount,
    bool RuntimeDebugInterface);
