using Platform.Engine;
using Platform.Engine.Rendering;

namespace Utils;

/// <summary>Keeps one base camera and the overlay cameras stacked on it in the render pipeline's camera stack.</summary>
public class CameraStackController
{
    private Camera? _baseCamera;
    private bool _warned;

    public Camera? BaseCamera => _baseCamera;

    /// <summary>The first camera becomes the base with an emptied stack; the others are stacked on it in order.</summary>
    public void UpdateCameras(Camera[]? cameras)
    {
        if (cameras is null || cameras.Length == 0) return;
        var first = cameras[0];
        first.RenderType = CameraRenderType.Base;
        first.Stack.Clear();
        _baseCamera = first;
        for (var i = 1; i < cameras.Length; i++) Stack(first, cameras[i]);
    }

    /// <summary>Stacks each camera, in order, on the base camera; the stack is not cleared, so a camera can be stacked twice.</summary>
    public void AddCamerasToList(Camera[]? cameras)
    {
        if (cameras is null || cameras.Length == 0) return;
        // Without a base there is no stack to add to: the cameras stay as they are instead of failing.
        if (_baseCamera is null)
        {
            if (!_warned) EngineLog.Warning($"CameraStackController: no base camera yet; {cameras.Length} camera(s) not stacked.");
            _warned = true;
            return;
        }
        foreach (var camera in cameras) Stack(_baseCamera, camera);
    }

    private static void Stack(Camera baseCamera, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.RenderType = CameraRenderType.Overlay;
        baseCamera.Stack.Add(camera);
    }
}
