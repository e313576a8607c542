using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>The game's colour space: its pipeline lights in linear space and shows authored colours as authored.</summary>
public static class ProjectColorSpace
{
    public const ColorSpace Setting = ColorSpace.Linear;

    /// <summary>Makes the setting the engine's, once at start-up.</summary>
    public static void Apply() => ColorSpaces.Active = Setting;
}
