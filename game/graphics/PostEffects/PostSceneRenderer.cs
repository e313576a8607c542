using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>How an effect's own camera draws the world.</summary>
public enum SceneRenderMode
{
    /// <summary>Each renderer with its own material.</summary>
    Normal,
    /// <summary>Only renderers that capture their velocity, each with its capture material.</summary>
    Velocity,
}

/// <summary>Draws the world as an engine camera sees it into a render texture; the scene drawer of the running frame.</summary>
public interface IPostSceneRenderer
{
    void Render(Camera camera, LayerMask mask, GpuTexture target, GpuTexture? depth, bool clearColor, Vector4 clear, bool clearDepth, SceneRenderMode mode);
}

public static class PostSceneRenderer
{
    /// <summary>The drawer effects render their cameras with; none headless, where they skip the render.</summary>
    public static IPostSceneRenderer? Current { get; set; }
}
