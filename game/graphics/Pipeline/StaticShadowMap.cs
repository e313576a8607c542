using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

public interface IStaticShadowMap : IDisposable
{
    void CalcData(Camera camera, Vector3 directLightDirection, int lightIndex);
    void Render(Action<LightsAndShadows.ShadowData> drawCasters);
    void Reset();
}

/// <summary>
/// One depth map of every static shadow caster from the first shadowed directional light: an orthographic light
/// camera fitted around their bounds, computed and rendered once after each reset.
/// </summary>
public sealed class StaticShadowMap : IStaticShadowMap
{
    private readonly int _staticShadowMapSize;
    private Matrix4x4 _viewMat, _projMat, _shadowMat;
    private float _shadowDistance;
    private int _lightIndex = -1;
    private GpuTexture? _staticShadowRT;
    private bool _hasData;
    private bool _hasRender;

    public StaticShadowMap(int staticShadowMapSize) => _staticShadowMapSize = staticShadowMapSize;

    public bool hasData => _hasData;
    public bool hasRender => _hasRender;
    public Matrix4x4 shadowMatrix => _shadowMat;
    public float shadowDistance => _shadowDistance;
    public int lightIndex => _lightIndex;
    public GpuTexture? map => _staticShadowRT;

    public void Reset() => (_hasData, _hasRender) = (false, false);

    /// <summary>The bounds of every static caster; minimum above maximum when there is none.</summary>
    public static (Vector3 Min, Vector3 Max) SceneBounds()
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var renderer in World.Current.Rendering.Renderers)
        {
            if (!renderer.CastShadows || renderer.SceneObject.GetComponent<StaticShadowCaster>() is not { IsActiveAndEnabled: true }) continue;
            var bounds = renderer.Bounds;
            min = Vector3.Min(min, bounds.Min);
            max = Vector3.Max(max, bounds.Max);
        }
        return (min, max);
    }

    /// <summary>The light camera for the directional light at this index among the camera's visible lights, once after each reset.</summary>
    public void CalcData(Camera camera, Vector3 directLightDirection, int lightIndex)
    {
        if (_hasData) return;
        var (min, max) = SceneBounds();
        // No static caster: the light camera would be degenerate, so the map is skipped and the last one stays bound.
        if (StaticShadowCamera.From(min, max, directLightDirection) is not { } lightCamera) return;
        (_viewMat, _projMat, _shadowMat, _shadowDistance) = (lightCamera.View, lightCamera.Projection, lightCamera.ShadowMatrix, lightCamera.ZFar);
        _lightIndex = lightIndex;
        _hasData = true;
    }

    public void Render(Action<LightsAndShadows.ShadowData> drawCasters)
    {
        if (!_hasData || _hasRender) return;
        _staticShadowRT ??= RenderTarget.CreateShadowMap("staticShadowMapRT", _staticShadowMapSize).depth;
        using var marker = Profilers.Sample(Profilers.Type.StaticShadowMap);
        var gpu = Gpu.Current;
        gpu.SetTarget(_staticShadowRT);
        gpu.SetViewport(0, 0, _staticShadowMapSize, _staticShadowMapSize);
        gpu.Clear(true, false, Vector4.One);
        ShaderGlobals.EnableKeyword(ShaderConstants.PREVENT_SHADOW_PANCAKING);
        drawCasters(new LightsAndShadows.ShadowData(null, -1, _viewMat, _projMat, _shadowMat,
            (0, 0, _staticShadowMapSize, _staticShadowMapSize), Vector4.Zero, true, isStatic: true));
        ShaderGlobals.SetTexture(ShaderConstants.SHADOW_MAP_TEXTURE_STATIC_SHADER_ID, _staticShadowRT);
        ShaderGlobals.SetMatrix(ShaderConstants.SHADOW_MAP_MATRIX_STATIC_SHADER_ID, _shadowMat);
        _hasRender = true;
    }

    public void Dispose()
    {
        if (_staticShadowRT is not null) Gpu.Current.Destroy(_staticShadowRT);
        _staticShadowRT = null;
    }
}
