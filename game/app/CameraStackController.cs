using Platform.Engine.Rendering;

namespace Brask.Game.App;

/// <summary>The render pipeline's camera stack: the first camera is the base, further cameras stack on it as overlays.</summary>
public class CameraStackController
{
    public void AddCamera(Camera camera) => throw new NotImplementedException("CameraStackController.AddCamera is not built yet.");

    /// <summary>The stack last handed over by the root's camera modes, base camera first.</summary>
    public IReadOnlyList<Camera> Cameras { get; private set; } = Array.Empty<Camera>();

    /// <summary>Makes the first camera the base and stacks the others on it as overlays.</summary>
    public void UpdateCameras(Camera[] cameras)
    {
        Cameras = cameras.ToArray();
    }
}
