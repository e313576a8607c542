using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.App;

/// <summary>The render pipeline's camera stack: the first camera is the base, further cameras stack on it as overlays.</summary>
public class CameraStackController
{
    private readonly List<Camera> _cameras = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    public void AddCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
        UpdateCameras();
    }

    /// <summary>Stacks each camera of the list, in order, on the base camera.</summary>
    public void AddCamerasToList(IEnumerable<Camera> cameras)
    {
        foreach (var camera in cameras)
            if (!_cameras.Contains(camera)) _cameras.Add(camera);
        UpdateCameras();
    }

    /// <summary>Replaces the stack with the root's camera mode: the first camera is the base, the others overlays.</summary>
    public void UpdateCameras(Camera[] cameras)
    {
        _cameras.Clear();
        AddCamerasToList(cameras);
    }

    /// <summary>Drops destroyed cameras; overlays draw after the base camera in stack order.</summary>
    public void UpdateCameras()
    {
        _cameras.RemoveAll(c => !EngineObject.IsAlive(c));
        for (var i = 0; i < _cameras.Count; i++)
            if (i > 0 && _cameras[i].Depth <= _cameras[i - 1].Depth) _cameras[i].Depth = _cameras[i - 1].Depth + 1;
    }
}
