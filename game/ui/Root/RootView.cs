using Platform.Engine;

namespace Brask.Game.Ui.Root;

/// <summary>The root window's view in the start scene.</summary>
public sealed class RootView : Component
{
    public Transform? tooltipsLayer;
    public Transform? vfxLayer;
}
