using Platform.Engine;
using Platform.Engine.Rendering;

namespace Utils;

/// <summary>Keeps one base camera and the overlay cameras stacked on it in the render pipeline's camera stack.</summary>
public class CameraStackController
{
    private Camera? _baseCamera;

    public Camera? BaseCamera => _baseCamera;

    /// <summary>The first camera becomes the base with an emptied stack; the others are stacked on it in order.</summary>
    public void UpdateCameras(Camera[]? cameras)
    {
        if (cameras is null || cameras.Length == 0) return;
        var first = cameras[0];
        first.RenderType = CameraRenderType.Base;
        first.Stack.Clear();
        _baseCamera = first;
        for (var i = 1; i < cameras.Length; i++) Stack(cameras[i]);
    }

    /// <summary>
    /// Each camera, in order, becomes an overlay on the base camera; the stack is not cleared, so a camera can be
    /// stacked twice. A base camera must have been set by <see cref="UpdateCameras"/> first.
    /// </summary>
    public void AddCamerasToList(Camera[] cameras)
    {
        foreach (var camera in cameras) Stack(camera);
    }

    private void Stack(Camera camera)
    {
        camera.RenderType = CameraRenderType.Overlay;
        _baseCamera!.Stack.Add(camera);
    }
}
