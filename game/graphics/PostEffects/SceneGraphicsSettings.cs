/*
 * Gives a scene its own post-effect and shadow values through components whose public fields are
 * exposed by read-only interfaces. Each getter reads its field on every call, so a value changed
 * at run time shows on the next read, with nothing cached.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

public interface IScenePostProcessSettings
{
    GpuShader? composer { get; }
    PostProcessConfiguration? configuration { get; }
}

/// <summary>An environment scene's own post-effect settings: the compose shader and the configuration.</summary>
public sealed class ScenePostProcessSettings : Behaviour, IScenePostProcessSettings
{
    public GpuShader? _composer;
    public PostProcessConfiguration? _configuration;

    public GpuShader? composer => _composer;
    public PostProcessConfiguration? configuration => _configuration;
}

public interface ISceneShadowSettings
{
    Color shadowColor { get; }
    float shadowStrength { get; }
    float shadowDepthBias { get; }
    Vector3 shadowLightDirection { get; }
}

/// <summary>An environment scene's shadow settings; the source light's forward is the shadow direction.</summary>
public sealed class SceneShadowSettings : Behaviour, ISceneShadowSettings
{
    public Transform? ShadowSourceLight;
    public Color ShadowColor = new(0f, 0f, 0f, 0f);
    public float ShadowStrength = 1f;
    public float ShadowDepthBias = 0.01f;
    public float GizmoScale = 1f;

    public Color shadowColor => ShadowColor;
    public float shadowStrength => ShadowStrength;
    public float shadowDepthBias => ShadowDepthBias;
    /// <summary>
    /// Read from the light's transform on each call, so turning the light turns the shadows. With
    /// no light set the result is the zero vector, which has no direction and gives NaN if
    /// normalised.
    /// </summary>
    public Vector3 shadowLightDirection => ShadowSourceLight is { } light ? light.Forward : Vector3.Zero;
}
