using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Simulation.Views;

/// <summary>The shadow settings of an environment scene; replaced by the render pipeline's own when it lands.</summary>
public interface ISceneShadowSettings
{
}

/// <summary>The post-process settings of an environment scene; replaced by the render pipeline's own when it lands.</summary>
public interface IScenePostProcessSettings
{
    object? composer { get; }
    object? configuration { get; }
}

/// <summary>
/// Stands where the camera post-effect stack goes, holding what it is given; replaced by the render pipeline's
/// post-process manager when that lands.
/// </summary>
public sealed class PostProcessManagerPlaceholder : Behaviour
{
    public object? composeShader;
    public object? defaultConfiguration;
    public bool captureDepth;
    public int depthBits;
    public List<Camera> attachedCameras { get; } = new();

    public void AttachCameraToPostProcess(Camera camera) => attachedCameras.Add(camera);
}

/// <summary>The shadow-map light a gameplay scope puts in its scene; replaced by the graphics effects' own when it lands.</summary>
public sealed class ShadowLight : Behaviour
{
    public const string ResourcePath = "GFX/ShadowLight";
}
