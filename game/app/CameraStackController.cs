using Platform.Engine.Rendering;

namespace Brask.Game.App;

/// <summary>The render pipeline's camera stack: the first camera is the base, further cameras stack on it as overlays.</summary>
public class CameraStackController
{
    public void AddCamera(Camera camera) => throw new NotImplementedException("CameraStackController.AddCamera is not built yet.");
}
