using System.Numerics;
using Brask.Game.Graphics.Tools;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

public enum PipelineLightType
{
    Directional,
    Spot,
    Point,
}

/// <summary>A light of the own pipeline: kind, colour, range, cone, shadows and an optional cookie.</summary>
public sealed class PipelineLight : Behaviour
{
    public PipelineLightType type = PipelineLightType.Spot;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 60f;
    public bool shadows = true;
    public float shadowStrength = 1f;
    public float shadowNearPlane = 0.1f;
    public GpuTexture? cookie;

    /// <summary>Colour times intensity.</summary>
    public Vector4 finalColor => color.ToVector4() * intensity;
}

/// <summary>Marks a renderer as a static shadow caster: with static shadows on it draws into the static map only.</summary>
public sealed class StaticShadowCaster : Behaviour
{
}

/// <summary>The depth biases per light kind, in the order they reach the shaders.</summary>
public sealed class LightSourceData
{
    public float directDynamic = 0.005f;
    public float directStatic = 0.005f;
    public float spotDynamic = 0.001f;
    public float pointDynamic = 0.001f;

    public Vector4 AsVector() => new(directDynamic, directStatic, spotDynamic, pointDynamic);
}

/// <summary>The shadow settings of the pipeline.</summary>
public sealed class ShadowConfig
{
    public int shadowMapAtlasSize = 1024;
    public int shadowMapTileSplit = 4;
    public int staticShadowMapSize = 1024;
    public float shadowStrength = 1f;
    public float pcfCoreDynamic = 2f;
    public float pcfCoreStatic = 2f;
    public float maxShadowDistance = 30f;
    public LightSourceData? depthBias = new();
    public bool useShadowFiltering;
    public bool useStaticShadow;

    /// <summary>The edit-time clamps: each value into its range; a missing bias record is left alone.</summary>
    public void Validate()
    {
        shadowMapAtlasSize = Math.Max(1, shadowMapAtlasSize);
        shadowMapTileSplit = Math.Max(1, shadowMapTileSplit);
        staticShadowMapSize = Math.Max(1, staticShadowMapSize);
        shadowStrength = Math.Clamp(shadowStrength, 0f, 1f);
        pcfCoreDynamic = Math.Clamp(pcfCoreDynamic, 0.1f, 32f);
        pcfCoreStatic = Math.Clamp(pcfCoreStatic, 0.1f, 32f);
        maxShadowDistance = Math.Max(0f, maxShadowDistance);
        if (depthBias is null) return;
        depthBias.directDynamic = Math.Clamp(depthBias.directDynamic, 0.001f, 0.1f);
        depthBias.directStatic = Math.Clamp(depthBias.directStatic, 0.001f, 0.1f);
        depthBias.spotDynamic = Math.Clamp(depthBias.spotDynamic, 0.001f, 0.1f);
        depthBias.pointDynamic = Math.Clamp(depthBias.pointDynamic, 0.001f, 0.1f);
    }
}

/// <summary>The ends of the first three of the four directional cascades, in fractions of the shadow distance.</summary>
public sealed class CascadeSettings
{
    public Vector3 borderNormalized = new(0.1f, 0.2f, 0.5f);
}

public interface ILightsAndShadows : IDisposable
{
    void Clear();
    void CollectLights(Camera camera, CascadeSettings cascadeSettings, IReadOnlyList<PipelineLight> visibleLights, IReadOnlyList<Renderer> shadowCasters);
    void RenderShadowMap(Action<LightsAndShadows.ShadowData> drawCasters);
    void SetupAmbient(RenderRegistry rendering);
    void SetupLights(Camera cameraWithShadows, IReadOnlyList<PipelineLight> visibleLights);
}

/// <summary>
/// The pipeline's lights: each frame every shadow-casting light that a camera sees gets tiles of one square depth
/// atlas (four cascades for a directional light, six faces for a point light, one for a spot light), all tiles
/// render in one pass, and each draw gets the fixed light arrays.
/// </summary>
public sealed class LightsAndShadows : ILightsAndShadows
{
    public const int MAX_DIR_LIGHT_COUNT = 2;
    public const int MAX_SPOT_LIGHT_COUNT = 2;
    public const int MAX_POINT_LIGHT_COUNT = 2;
    public const int MAX_SHADOW_CASCADES_COUNT = 4;

    /// <summary>One tile of the atlas: the light it draws (none for the static map), its index, the light camera's matrices, its world-to-atlas matrix and viewport.</summary>
    public sealed record ShadowData(PipelineLight? light, int shadowMapPatch, Matrix4x4 viewMat, Matrix4x4 projMat, Matrix4x4 shadowMatrix,
        (int X, int Y, int W, int H) viewPort, Vector4 cullingSphere, bool isDirectional, bool isStatic = false)
    {
        /// <summary>Whether a caster's bounds reach into the tile: a directional tile also takes casters before its near plane.</summary>
        public bool Sees(Bounds bounds) => PipelineMath.BoxInFrustum(bounds, viewMat * projMat, withNear: !isDirectional);
    }

    /// <summary>A light's tiles: the first one and how many follow it.</summary>
    public readonly record struct ShadowVal(int shadowDataStartId, int shadowDataCount);

    private readonly List<ShadowData> _activeShadows;
    private readonly Dictionary<ulong, ShadowVal> _shadowDict;
    // The visible lights each camera collected with this frame, in the order its keys count them.
    private readonly Dictionary<Camera, IReadOnlyList<PipelineLight>> _collectedLights = new(ReferenceEqualityComparer.Instance);
    private readonly int _shadowMapAtlasSize;
    private readonly int _shadowMapTileSplit;
    private readonly int _shadowMapTileSize;
    private int _dirLightsCount, _spotLightsCount, _pointLightsCount;
    private readonly ShadowConfig _config;
    private GpuTexture? _shadowRT;
    private readonly Vector4[] _dirLightDir = new Vector4[2], _dirLightCol = new Vector4[2], _dirLightSph = new Vector4[2 * 4];
    private readonly Matrix4x4[] _dirLightMat = new Matrix4x4[2 * 4];
    private readonly Vector4[] _spotLightPos = new Vector4[2], _spotLightDir = new Vector4[2], _spotLightCol = new Vector4[2], _spotLightAtn = new Vector4[2];
    private readonly Matrix4x4[] _spotLightMat = new Matrix4x4[2], _spotLightCookieMat = new Matrix4x4[2];
    private readonly Vector4[] _pointLightPos = new Vector4[2], _pointLightCol = new Vector4[2], _pointLightAtn = new Vector4[2];
    private readonly Matrix4x4[] _pointLightMat = new Matrix4x4[2 * 6];
    private readonly Vector4 _shadowMapParams;
    private readonly Vector4 _shadowMapDepthBias;
    private readonly float _additionalPointFOV;
    private readonly ICookieCache _cookieCache;
    private readonly StaticShadowMap? _staticShadowMap;
    private readonly bool _useStaticShadow;

    public LightsAndShadows(ShadowConfig config, int cookieAtlasSize = 1024)
    {
        _config = config;
        _shadowMapAtlasSize = config.shadowMapAtlasSize;
        // A split below one would divide the atlas by zero here; the edit-time clamp's floor holds for any config.
        _shadowMapTileSplit = Math.Max(1, config.shadowMapTileSplit);
        _shadowMapTileSize = _shadowMapAtlasSize / _shadowMapTileSplit;
        _activeShadows = new List<ShadowData>(_shadowMapTileSplit * _shadowMapTileSplit);
        _shadowDict = new(_shadowMapTileSplit * _shadowMapTileSplit);
        _shadowMapParams = new Vector4(config.pcfCoreDynamic / _shadowMapAtlasSize, 1f - config.shadowStrength, config.maxShadowDistance * 0.8f,
            config.pcfCoreStatic / config.staticShadowMapSize);
        // The edit-time validation leaves a missing bias record missing: the pipeline is still made, with the
        // record's defaults, rather than failing on a null reference.
        _shadowMapDepthBias = (config.depthBias ?? new LightSourceData()).AsVector();
        _additionalPointFOV = PipelineMath.AdditionalPointFov(config.pcfCoreDynamic, _shadowMapTileSize);
        _cookieCache = new CookieCache(cookieAtlasSize);
        _useStaticShadow = config.useStaticShadow;
        if (_useStaticShadow)
        {
            _staticShadowMap = new StaticShadowMap(config.staticShadowMapSize);
            ShaderGlobals.EnableKeyword(ShaderConstants.USE_STATIC_SHADOW_MAP);
        }
        else ShaderGlobals.DisableKeyword(ShaderConstants.USE_STATIC_SHADOW_MAP);
    }

    public IReadOnlyList<ShadowData> tiles => _activeShadows;
    public int tileSize => _shadowMapTileSize;
    public GpuTexture? atlas => _shadowRT;
    public CookieCache cookies => (CookieCache)_cookieCache;
    public StaticShadowMap? staticShadowMap => _staticShadowMap;
    public Vector4 shadowMapParams => _shadowMapParams;
    public Vector4 shadowMapDepthBias => _shadowMapDepthBias;

    public void Clear()
    {
        _activeShadows.Clear();
        _shadowDict.Clear();
        _collectedLights.Clear();
    }

    /// <summary>The key of a light's tiles: the camera's hash code in the upper half, the light's index among its visible lights in the lower.</summary>
    public static ulong ShadowKey(int cameraHash, int lightIndex) => ((ulong)(uint)cameraHash << 32) | (uint)lightIndex;

    public bool IsShadowed(Camera camera, PipelineLight light) => TryGetShadow(camera, light, out _);

    // A camera drawn with another camera's shadows sees its lights in its own order, which need not be the other's
    // (a weapon camera's short view culls spot lights the main camera keeps): its own index would find another
    // light's tiles, so the light is looked up by its index among the lights that camera collected.
    private bool TryGetShadow(Camera cameraWithShadows, PipelineLight light, out ShadowVal shadow)
    {
        shadow = default;
        if (!_collectedLights.TryGetValue(cameraWithShadows, out var collected)) return false;
        var index = -1;
        for (var i = 0; i < collected.Count && index < 0; i++)
            if (ReferenceEquals(collected[i], light)) index = i;
        return index >= 0 && _shadowDict.TryGetValue(ShadowKey(cameraWithShadows.GetHashCode(), index), out shadow);
    }

    /// <summary>The shadow distance of a camera: the configured one, at most the camera's far plane.</summary>
    public float ShadowDistance(Camera camera) => MathF.Min(_config.maxShadowDistance, camera.FarClipPlane);

    /// <summary>
    /// Adds the tiles of every shadow-casting light the camera sees. A light none of whose tiles holds a caster gets
    /// none (there are no shadow-caster bounds for it); a light whose tiles fall beyond the atlas is skipped (it stays
    /// unshadowed) rather than given viewports outside it.
    /// </summary>
    public void CollectLights(Camera camera, CascadeSettings cascadeSettings, IReadOnlyList<PipelineLight> visibleLights, IReadOnlyList<Renderer> shadowCasters)
    {
        _staticShadowMap?.Reset();
        _collectedLights[camera] = visibleLights;
        for (var index = 0; index < visibleLights.Count; index++)
        {
            var light = visibleLights[index];
            if (!light.shadows || light.shadowStrength <= 0f) continue;
            _candidates.Clear();
            switch (light.type)
            {
                case PipelineLightType.Spot:
                    var view = CameraMatrices.View(light.Transform.Position, light.Transform.Rotation);
                    _candidates.Add((view, CameraMatrices.Perspective(light.spotAngle, 1f, light.shadowNearPlane, light.range), default));
                    break;
                case PipelineLightType.Directional:
                    var distance = ShadowDistance(camera);
                    var b = cascadeSettings.borderNormalized;
                    ReadOnlySpan<float> ends = [0f, b.X, b.Y, b.Z, 1f];
                    for (var c = 0; c < MAX_SHADOW_CASCADES_COUNT; c++)
                    {
                        var split = PipelineMath.Cascade(camera, ends[c] * distance, ends[c + 1] * distance, light.Transform.Forward, light.shadowNearPlane, _shadowMapTileSize);
                        _candidates.Add((split.View, split.Projection, split.CullingSphere));
                    }
                    break;
                case PipelineLightType.Point:
                    var fov = 90f + _additionalPointFOV;
                    foreach (var face in CubeFaces)
                        _candidates.Add((CameraMatrices.View(light.Transform.Position, face), CameraMatrices.Perspective(fov, 1f, light.shadowNearPlane, light.range), default));
                    break;
            }
            var directional = light.type == PipelineLightType.Directional;
            if (!HasCasters(shadowCasters, directional)) continue;
            if (directional) _staticShadowMap?.CalcData(camera, light.Transform.Forward, index);
            var count = _candidates.Count;
            if (_activeShadows.Count + count > _shadowMapTileSplit * _shadowMapTileSplit) continue;
            var first = _activeShadows.Count;
            foreach (var (view, projection, sphere) in _candidates) Add(light, view, projection, sphere, directional);
            _shadowDict[ShadowKey(camera.GetHashCode(), index)] = new ShadowVal(first, count);
        }
    }

    private readonly List<(Matrix4x4 View, Matrix4x4 Projection, Vector4 Sphere)> _candidates = new(6);

    // Whether any caster reaches into one of the light's tiles.
    private bool HasCasters(IReadOnlyList<Renderer> shadowCasters, bool directional)
    {
        foreach (var caster in shadowCasters)
        {
            var bounds = caster.Bounds;
            foreach (var (view, projection, _) in _candidates)
                if (PipelineMath.BoxInFrustum(bounds, view * projection, withNear: !directional)) return true;
        }
        return false;
    }

    // The faces in the engine's order: +x, -x, +y, -y, +z, -z; the lit shader picks a face by the largest axis.
    private static readonly Quaternion[] CubeFaces =
    [
        Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0), Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2, 0, 0),
        Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0), Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0),
        Quaternion.Identity, Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0),
    ];

    private void Add(PipelineLight light, Matrix4x4 view, Matrix4x4 projection, Vector4 sphere, bool directional)
    {
        var tile = _activeShadows.Count;
        _activeShadows.Add(new ShadowData(light, tile, view, projection, PipelineMath.AtlasMatrix(view * projection, tile, _shadowMapTileSplit),
            PipelineMath.TileViewport(tile, _shadowMapTileSplit, _shadowMapTileSize), sphere, directional));
    }

    /// <summary>Renders the static map (when on) and every tile's casters into the atlas, and publishes it.</summary>
    public void RenderShadowMap(Action<ShadowData> drawCasters)
    {
        if (_activeShadows.Count == 0) return;
        _staticShadowMap?.Render(drawCasters);
        _shadowRT ??= RenderTarget.CreateShadowMap("dynamicShadowMapRT", _shadowMapAtlasSize).depth;
        using var marker = Profilers.Sample(Profilers.Type.DynamicShadowMap);
        var gpu = Gpu.Current;
        gpu.SetTarget(_shadowRT);
        gpu.SetViewport(0, 0, _shadowMapAtlasSize, _shadowMapAtlasSize);
        gpu.Clear(true, false, Vector4.One);
        foreach (var tile in _activeShadows)
        {
            if (tile.isDirectional) ShaderGlobals.EnableKeyword(ShaderConstants.PREVENT_SHADOW_PANCAKING);
            else ShaderGlobals.DisableKeyword(ShaderConstants.PREVENT_SHADOW_PANCAKING);
            gpu.SetViewport(tile.viewPort.X, tile.viewPort.Y, tile.viewPort.W, tile.viewPort.H);
            drawCasters(tile);
        }
        ShaderGlobals.SetTexture(ShaderConstants.SHADOW_MAP_TEXTURE_DYNAMIC_SHADER_ID, _shadowRT);
        ShaderGlobals.SetVector(ShaderConstants.SHADOW_MAP_PARAMS_SHADER_ID, _shadowMapParams);
        ShaderGlobals.SetVector(ShaderConstants.SHADOW_MAP_DEPTH_BIAS_SHADER_ID, _shadowMapDepthBias);
    }

    /// <summary>
    /// The ambient colour (alpha the reflection intensity) and the scene's own reflection texture. Without one, a
    /// black texel stands in, so the lit shader never reads another texture through the reflection's sampler.
    /// </summary>
    public void SetupAmbient(RenderRegistry rendering) => SetupAmbient(rendering, ColorSpaces.Active);

    /// <summary>The glossy environment colour in the given colour space, and the scene's reflection.</summary>
    public void SetupAmbient(RenderRegistry rendering, ColorSpace space)
    {
        var ambient = AmbientProbeCoefficient(rendering);
        var intensity = rendering.ReflectionIntensity;
        var glossy = ColorSpaces.LinearToActive(new Color(ambient.R * intensity, ambient.G * intensity, ambient.B * intensity, intensity), space);
        ShaderGlobals.SetVector(ShaderConstants.AMBIENT_INTENSITY_SHADER_ID, glossy.ToVector4());
        ShaderGlobals.SetTexture(ShaderConstants.AMBIENT_REFLECTION_TEXTURE_SHADER_ID, rendering.CustomReflection ?? NoReflection());
    }

    /// <summary>The first coefficient of the scene's ambient probe: the authored ambient colour as light, so in linear space.</summary>
    public static Color AmbientProbeCoefficient(RenderRegistry rendering) => ColorSpaces.ToLinear(rendering.AmbientLight);

    private GpuTexture? _noReflection;

    private GpuTexture NoReflection()
    {
        if (_noReflection is null)
        {
            _noReflection = new GpuTexture(nameof(LightsAndShadows) + " No Reflection", 1, 1);
            _noReflection.SetPixels([new Color(0, 0, 0, 1)]);
        }
        return _noReflection;
    }

    /// <summary>Fills and publishes the light arrays: at most two lights of each kind, shadowed by the given camera's tiles.</summary>
    public void SetupLights(Camera cameraWithShadows, IReadOnlyList<PipelineLight> visibleLights)
    {
        _dirLightsCount = 0;
        _spotLightsCount = 0;
        _pointLightsCount = 0;
        foreach (var light in visibleLights)
        {
            var found = TryGetShadow(cameraWithShadows, light, out var shadow);
            var shadowed = found ? 1f : 0f;
            // Light colours are authored: the lighting takes them in its own space, then the intensity.
            var col = ColorSpaces.GammaToActive(light.color).ToVector4() * light.intensity;
            var (a, b) = PipelineMath.DistanceFactors(light.range);
            switch (light.type)
            {
                case PipelineLightType.Directional when _dirLightsCount < MAX_DIR_LIGHT_COUNT:
                    _dirLightDir[_dirLightsCount] = new Vector4(-light.Transform.Forward, 0);
                    _dirLightCol[_dirLightsCount] = new Vector4(col.X, col.Y, col.Z, shadowed);
                    for (var j = 0; j < MAX_SHADOW_CASCADES_COUNT; j++)
                    {
                        _dirLightSph[_dirLightsCount * 4 + j] = found ? _activeShadows[shadow.shadowDataStartId + j].cullingSphere : Vector4.Zero;
                        _dirLightMat[_dirLightsCount * 4 + j] = found ? _activeShadows[shadow.shadowDataStartId + j].shadowMatrix : Matrix4x4.Identity;
                    }
                    _dirLightsCount++;
                    break;
                case PipelineLightType.Spot when _spotLightsCount < MAX_SPOT_LIGHT_COUNT:
                    var (aa, ab) = PipelineMath.AngleFactors(light.spotAngle);
                    _spotLightPos[_spotLightsCount] = new Vector4(light.Transform.Position, 0);
                    _spotLightDir[_spotLightsCount] = new Vector4(-light.Transform.Forward, light.cookie is null ? 0 : 1);
                    _spotLightCol[_spotLightsCount] = new Vector4(col.X, col.Y, col.Z, shadowed);
                    _spotLightAtn[_spotLightsCount] = new Vector4(a, b, aa, ab);
                    _spotLightMat[_spotLightsCount] = found ? _activeShadows[shadow.shadowDataStartId].shadowMatrix : Matrix4x4.Identity;
                    _spotLightCookieMat[_spotLightsCount] = Matrix4x4.Identity;
                    if (light.cookie is { } cookie)
                    {
                        var item = _cookieCache.GetCookieMatrix(cookie);
                        var clip = CameraMatrices.View(light.Transform.Position, light.Transform.Rotation) * CameraMatrices.Perspective(light.spotAngle, 1f, light.shadowNearPlane, light.range);
                        var toCell = new Matrix4x4(0.5f * item.scale, 0, 0, 0, 0, 0.5f * item.scale, 0, 0, 0, 0, 1, 0,
                            (0.5f + item.offset.X) * item.scale, (0.5f + item.offset.Y) * item.scale, 0, 1);
                        _spotLightCookieMat[_spotLightsCount] = clip * toCell;
                    }
                    _spotLightsCount++;
                    break;
                case PipelineLightType.Point when _pointLightsCount < MAX_POINT_LIGHT_COUNT:
                    _pointLightPos[_pointLightsCount] = new Vector4(light.Transform.Position, 0);
                    _pointLightCol[_pointLightsCount] = new Vector4(col.X, col.Y, col.Z, shadowed);
                    _pointLightAtn[_pointLightsCount] = new Vector4(a, b, 0, 0);
                    for (var f = 0; f < 6; f++) _pointLightMat[_pointLightsCount * 6 + f] = found ? _activeShadows[shadow.shadowDataStartId + f].shadowMatrix : Matrix4x4.Identity;
                    _pointLightsCount++;
                    break;
            }
        }
        ShaderGlobals.SetInt(ShaderConstants.DIR_LIGHTS_COUNT_SHADER_ID, _dirLightsCount);
        ShaderGlobals.SetInt(ShaderConstants.SPOT_LIGHTS_COUNT_SHADER_ID, _spotLightsCount);
        ShaderGlobals.SetInt(ShaderConstants.POINT_LIGHTS_COUNT_SHADER_ID, _pointLightsCount);
        PipelineShaders.SelectLightCounts(_dirLightsCount, _spotLightsCount, _pointLightsCount);
        if (_dirLightsCount > 0)
        {
            ShaderGlobals.SetVectorArray(ShaderConstants.DIR_LIGHT_DIRECTION_SHADER_ID, _dirLightDir);
            ShaderGlobals.SetVectorArray(ShaderConstants.DIR_LIGHT_COLOR_SHADER_ID, _dirLightCol);
            ShaderGlobals.SetVectorArray(ShaderConstants.DIR_LIGHT_CULLING_SPHERE_SHADER_ID, _dirLightSph);
            ShaderGlobals.SetMatrixArray(ShaderConstants.DIR_LIGHT_SHADOW_MATRIX_SHADER_ID, _dirLightMat);
        }
        if (_spotLightsCount > 0)
        {
            ShaderGlobals.SetVectorArray(ShaderConstants.SPOT_LIGHT_POSITION_SHADER_ID, _spotLightPos);
            ShaderGlobals.SetVectorArray(ShaderConstants.SPOT_LIGHT_DIRECTION_SHADER_ID, _spotLightDir);
            ShaderGlobals.SetVectorArray(ShaderConstants.SPOT_LIGHT_COLOR_SHADER_ID, _spotLightCol);
            ShaderGlobals.SetVectorArray(ShaderConstants.SPOT_LIGHT_ATTENUATION_SHADER_ID, _spotLightAtn);
            ShaderGlobals.SetMatrixArray(ShaderConstants.SPOT_LIGHT_SHADOW_MATRIX_SHADER_ID, _spotLightMat);
            ShaderGlobals.SetMatrixArray(ShaderConstants.SPOT_LIGHT_COOKIE_MATRIX_SHADER_ID, _spotLightCookieMat);
            ShaderGlobals.SetTexture(ShaderConstants.SPOT_LIGHT_COOKIE_TEXTURE_SHADER_ID, _cookieCache.GetCookieAtlas());
        }
        if (_pointLightsCount > 0)
        {
            ShaderGlobals.SetVectorArray(ShaderConstants.POINT_LIGHT_POSITION_SHADER_ID, _pointLightPos);
            ShaderGlobals.SetVectorArray(ShaderConstants.POINT_LIGHT_COLOR_SHADER_ID, _pointLightCol);
            ShaderGlobals.SetVectorArray(ShaderConstants.POINT_LIGHT_ATTENUATION_SHADER_ID, _pointLightAtn);
            ShaderGlobals.SetMatrixArray(ShaderConstants.POINT_LIGHT_SHADOW_MATRIX_SHADER_ID, _pointLightMat);
        }
    }

    public void Dispose()
    {
        _cookieCache.Dispose();
        _staticShadowMap?.Dispose();
        if (_shadowRT is not null) Gpu.Current.Destroy(_shadowRT);
        _shadowRT = null;
        if (_noReflection is not null) Gpu.Current.Destroy(_noReflection);
        _noReflection = null;
    }
}

/// <summary>One cookie's place in the atlas: texture coordinates (u, v) of the cookie map to ((u + offset) x scale).</summary>
public sealed class CookieAtlasItem
{
    public Vector2 offset;
    public float scale;
}

/// <summary>The spot-light cookies' atlas: a cookie's place in it, and the atlas itself.</summary>
public interface ICookieCache : IDisposable
{
    CookieAtlasItem GetCookieMatrix(GpuTexture cookieTexture);

    GpuTexture? GetCookieAtlas();
}

/// <summary>
/// Every spot-light cookie in one atlas, packed by the texture combiner: each cookie at the cell of its size the
/// combiner's Z-order layout gives, in the order the cookies were first asked for. A new cookie rebuilds the atlas.
/// </summary>
public sealed class CookieCache : ICookieCache
{
    private const int INITIAL_CACHE_SIZE = 4;
    public const string AtlasPrefix = "cookieAtlas";

    private readonly int _textureCacheSize;
    private readonly ByteLevelTextureCombiner _combiner;
    private readonly List<(GpuTexture Cookie, CookieAtlasItem Item)> _items = new(INITIAL_CACHE_SIZE);
    private GpuTexture? _cookieAtlasTexture;

    public CookieCache(int textureCacheSize)
    {
        _textureCacheSize = textureCacheSize;
        _combiner = new ByteLevelTextureCombiner(textureCacheSize);
    }

    public int rebuilds { get; private set; }

    public CookieAtlasItem GetCookieMatrix(GpuTexture cookieTexture)
    {
        foreach (var (known, item) in _items)
            if (ReferenceEquals(known, cookieTexture)) return item;
        var added = new CookieAtlasItem();
        _items.Add((cookieTexture, added));
        Rebuild();
        return added;
    }

    public GpuTexture? GetCookieAtlas() => _cookieAtlasTexture;

    private void Rebuild()
    {
        rebuilds++;
        DestroyAtlas();
        if (_items.Count == 0) return;
        var collection = new ByteLevelTextureCombiner.TextureCollection(1, _items.Count, useMipsToFit: false);
        var sizes = new List<int>(_items.Count);
        for (var slot = 0; slot < _items.Count; slot++)
        {
            var cookie = _items[slot].Cookie;
            if (cookie.Pixels is not { } pixels)
            {
                EngineLog.Error("Texture " + cookie.Name + " isn't a Texture2D");
                return;
            }
            if (cookie.Width != cookie.Height || (cookie.Width & (cookie.Width - 1)) != 0)
            {
                EngineLog.Error("Texture " + cookie.Name + " must be square and size must be power of two");
                return;
            }
            // The desktop's cookies are RGBA8 images: the combiner copies them texel by texel.
            var texture = new Texture2DData(cookie.Name, cookie.Width, cookie.Height, TextureFormat.RGBA32);
            texture.SetPixels32(Array.ConvertAll(pixels, Texture2DData.Pack));
            collection.AddTexture(0, slot, texture);
            sizes.Add(cookie.Width);
        }
        var layout = new AtlasLayoutBitStruct(_textureCacheSize);
        if (!layout.CanFit(sizes))
        {
            EngineLog.Error("Can't fit all cookie texture into one atlas with size " + _textureCacheSize);
            return;
        }
        var layers = _combiner.FitTextureCollection(AtlasPrefix, collection, ref layout, 0);
        if (layers is null || layers[0].resultingTexture is not { } atlas)
        {
            EngineLog.Error("Can't add textures to atlas");
            DestroyAtlas();
            return;
        }
        var handles = layers[0].handles;
        if (handles.Length != _items.Count)
            EngineLog.Error("Resulting count of textures entity aren't equals to demanded count of texture");
        for (var i = 0; i < _items.Count; i++)
        {
            var w = (float)handles[i].texture!.Width;
            _items[i].Item.scale = w / _textureCacheSize;
            _items[i].Item.offset = new Vector2(handles[i].position.x / w, handles[i].position.y / w);
        }
        _cookieAtlasTexture = new GpuTexture(atlas.Name, atlas.Width, atlas.Height);
        _cookieAtlasTexture.SetPixels(Array.ConvertAll(atlas.GetPixels32(), Texture2DData.Unpack));
    }

    private void DestroyAtlas()
    {
        if (_cookieAtlasTexture is not null) Gpu.Current.Destroy(_cookieAtlasTexture);
        _cookieAtlasTexture = null;
    }

    public void Dispose() => DestroyAtlas();
}
