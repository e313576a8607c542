namespace Platform.Engine.Rendering;

/// <summary>
/// An effect stack a camera's picture passes through on its way to the screen: the renderer draws the camera into
/// the stack's target instead of its screen rectangle and, once every camera of the frame has drawn, lets the stack
/// compose its picture onto the screen.
/// </summary>
public interface ICameraPostProcess
{
    /// <summary>The device target the camera draws into this frame, or none to draw it to the screen as usual.</summary>
    GpuTexture? TargetFor(Camera camera);

    /// <summary>Brings the stack's picture to the screen; called once a frame, after the cameras drew.</summary>
    void Compose();
}
