namespace Platform.Engine.Rendering;

/// <summary>
/// Marks a camera that shows the scene's lens flares. It holds no settings: cameras made to stand in for another
/// (off-screen copies) carry one exactly when their original does.
/// </summary>
public sealed class FlareLayer : Behaviour
{
}
