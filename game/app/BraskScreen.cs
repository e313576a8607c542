using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask;

public static class BraskScreen
{
    /// <summary>The part of the screen not covered by notches and rounded corners, in pixels; a desktop window has none.</summary>
    public static Rect SafeAreaInScreenCoordinates => World.Current.Screen.SafeArea;
}
