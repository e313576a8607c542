/*
 * Prepares the pipeline's spot and point lights for shading: shadow tiles in one depth atlas,
 * light arrays as shader globals, and spot-light cookies in a second atlas. The order for a frame
 * is Clear, CollectLights, RenderShadowMap and SetupLights. CollectLights assigns tiles and
 * matrices, RenderShadowMap draws the casters tile by tile through a callback, and SetupLights
 * looks up each light's tile and publishes the arrays. The tile list and the dictionary into it
 * are the state these steps share. SetupLights also asks CookieCache for each spot light's cookie,
 * and a cookie not seen before makes the cache pack its atlas anew.
 */
using System.Numerics;
using Brask.Game.Graphics.Tools;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

public enum PipelineLightType
{
    /// <summary>
    /// Takes no part in this class's work: CollectLights skips it and SetupLights puts it in
    /// neither array.
    /// </summary>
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
    /// <summary>
    /// In degrees; it is the field of view of both the shadow and the cookie projection.
    /// </summary>
    public float spotAngle = 60f;
    public bool shadows = true;
    /// <summary>
    /// In CollectLights a value of zero or less switches the light's shadow off; the strength
    /// published with the atlas comes from ShadowConfig.
    /// </summary>
    public float shadowStrength = 1f;
    public float shadowNearPlane = 0.1f;
    public GpuTexture? cookie;

    /// <summary>Colour times intensity.</summary>
    public Vector4 finalColor => color.ToVector4() * intensity;
}

/// <summary>The shadow settings of the pipeline.</summary>
public sealed class ShadowConfig
{
    public int shadowMapAtlasSize = 1024;
    /// <summary>
    /// Tiles along one side of the atlas: 4 gives 16 tiles of 256 texels in a 1024 atlas, enough
    /// for two point lights and four spot lights.
    /// </summary>
    public int shadowMapTileSplit = 4;
    public float shadowStrength = 1f;
    /// <summary>
    /// Used twice: it widens the view of point-light faces, and divided by the atlas size it goes
    /// to the shader.
    /// </summary>
    public float pcfCoreDynamic = 2f;
    public float maxShadowDistance = 30f;
    public float spotDepthBias = 0.001f;
}

/// <summary>
/// The pipeline's lights: each frame every shadow-casting light gets tiles of one square depth atlas (one for a
/// spot light, six for a point light), all tiles render in one pass, and each draw gets the fixed light arrays.
/// </summary>
public sealed class LightsAndShadows : IDisposable
{
    public const int MAX_SPOT_LIGHT_COUNT = 2;
    public const int MAX_POINT_LIGHT_COUNT = 2;

    /// <summary>
    /// Tile is both the record's index in the active list and its cell in the atlas, so the list
    /// must not be reordered.
    /// </summary>
    public sealed record ShadowData(PipelineLight Light, int Tile, Matrix4x4 View, Matrix4x4 Projection, Matrix4x4 ShadowMatrix, (int X, int Y, int W, int H) Viewport);

    private readonly List<ShadowData> _activeShadows = new();
    /// <summary>
    /// First is an index into the active list and Count the length of the run, 1 for a spot light
    /// and 6 for a point light. Lights are told apart by reference.
    /// </summary>
    private readonly Dictionary<PipelineLight, (int First, int Count)> _shadowDict = new(ReferenceEqualityComparer.Instance);
    private readonly int _atlasSize;
    private readonly int _split;
    private readonly int _tileSize;
    private readonly ShadowConfig _config;
    /// <summary>
    /// Outlives Clear, so a light that finds no room is reported once and not every frame.
    /// </summary>
    private readonly HashSet<PipelineLight> _warned = new(ReferenceEqualityComparer.Instance);
    private GpuTexture? _shadowRT;
    /// <summary>
    /// The lengths repeat the two light limits as plain numbers, so a higher limit needs longer
    /// arrays here as well. The arrays are reused between frames, and entries past the published
    /// count keep old values.
    /// </summary>
    private readonly Vector4[] _spotPos = new Vector4[2], _spotDir = new Vector4[2], _spotCol = new Vector4[2], _spotAtn = new Vector4[2];
    private readonly Matrix4x4[] _spotMat = new Matrix4x4[2], _spotCookieMat = new Matrix4x4[2];
    private readonly Vector4[] _pointPos = new Vector4[2], _pointCol = new Vector4[2], _pointAtn = new Vector4[2];
    private readonly CookieCache _cookies;

    public LightsAndShadows(ShadowConfig config, int cookieAtlasSize = 1024)
    {
        _config = config;
        _atlasSize = config.shadowMapAtlasSize;
        // A split of zero or less becomes one tile that covers the whole atlas.
        _split = Math.Max(1, config.shadowMapTileSplit);
        // A tile must be at least one texel: more tiles than the atlas has texels is refused here, not drawn wrong.
        if (_split > _atlasSize)
            throw new ArgumentOutOfRangeException(nameof(config),
                $"A shadow atlas of {_atlasSize} texels cannot hold {_split} x {_split} tiles; the split may be at most the atlas size.");
        // Whole-number division: 1000 texels split by 3 give tiles of 333, and one texel along
        // each side stays unused.
        _tileSize = _atlasSize / _split;
        _cookies = new CookieCache(cookieAtlasSize);
    }

    public IReadOnlyList<ShadowData> tiles => _activeShadows;
    public int tileSize => _tileSize;
    public GpuTexture? atlas => _shadowRT;
    public CookieCache cookies => _cookies;

    public void Clear()
    {
        // CollectLights only appends, so without this call last frame's tiles would stay and use
        // up the atlas. List and dictionary must be emptied together, because the dictionary holds
        // indices into the list.
        _activeShadows.Clear();
        _shadowDict.Clear();
    }

    public bool IsShadowed(PipelineLight light) => _shadowDict.ContainsKey(light);

    /// <summary>Adds the tiles of every shadow-casting light; a light whose tiles fall beyond the atlas is skipped (unshadowed).</summary>
    public void CollectLights(IEnumerable<PipelineLight> lights)
    {
        foreach (var light in lights)
        {
            if (!light.shadows || light.shadowStrength <= 0f || light.type == PipelineLightType.Directional) continue;
            var count = light.type == PipelineLightType.Point ? 6 : 1;
            // A light gets all its tiles or none. With a split of 4, two point lights take 12 of
            // 16 tiles and a third would need 18, so it is refused.
            if (_activeShadows.Count + count > _split * _split)
            {
                if (_warned.Add(light))
                    EngineLog.Warning($"Lights: {light.SceneObject.Name} gets no shadow: its {count} tiles do not fit the {_split} x {_split} shadow atlas.");
                // The search goes on, since a later spot light may still fit where a point light
                // did not; the order of the lights thus decides who gets a shadow.
                continue;
            }
            // Must be read before Add, which makes the list longer.
            var first = _activeShadows.Count;
            if (light.type == PipelineLightType.Spot)
            {
                var view = CameraMatrices.View(light.Transform.Position, light.Transform.Rotation);
                var projection = CameraMatrices.Perspective(light.spotAngle, 1f, light.shadowNearPlane, light.range);
                Add(light, view, projection);
            }
            else
            {
                // A cube face spans 90 degrees; the extra angle is derived from the filter width
                // and the tile size, so it is the same for all six faces.
                var fov = 90f + PipelineMath.AdditionalPointFov(_config.pcfCoreDynamic, _tileSize);
                foreach (var face in CubeFaces)
                {
                    // Only the position is used: turning a point light does not turn its faces.
                    var view = CameraMatrices.View(light.Transform.Position, face);
                    Add(light, view, CameraMatrices.Perspective(fov, 1f, light.shadowNearPlane, light.range));
                }
            }
            _shadowDict[light] = (first, count);
        }
    }

    /// <summary>
    /// Applied to the +Z axis, these turns give +X, -X, +Y, -Y, +Z and -Z. The order is part of the
    /// result, because a face's tile is the light's first tile plus its index here.
    /// </summary>
    private static readonly Quaternion[] CubeFaces =
    [
        Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0), Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2, 0, 0),
        Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0), Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0),
        Quaternion.Identity, Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0),
    ];

    private void Add(PipelineLight light, Matrix4x4 view, Matrix4x4 projection)
    {
        // The count before adding is the next free tile, which keeps tile number and list index
        // equal.
        var tile = _activeShadows.Count;
        _activeShadows.Add(new ShadowData(light, tile, view, projection, PipelineMath.AtlasMatrix(view * projection, tile, _split),
            PipelineMath.TileViewport(tile, _split, _tileSize)));
    }

    /// <summary>Renders every tile's casters into the atlas and publishes it.</summary>
    public void RenderShadowMap(Action<ShadowData> drawCasters)
    {
        // Without tiles the atlas is neither created nor cleared, and SetupLights then marks all
        // lights as unshadowed.
        if (_activeShadows.Count == 0) return;
        // Created on first need and kept for later frames until Dispose.
        _shadowRT ??= RenderTarget.CreateShadowMap("dynamicShadowMapRT", _atlasSize).depth;
        Profilers.Begin(Profilers.Type.DynamicShadowMap);
        var gpu = Gpu.Current;
        gpu.SetTarget(_shadowRT);
        // The viewport covers the whole atlas for a single clear, so the tiles below need no clear
        // of their own.
        gpu.SetViewport(0, 0, _atlasSize, _atlasSize);
        gpu.Clear(true, true, Vector4.One);
        foreach (var tile in _activeShadows)
        {
            // Confines the callback's drawing to this light's tile; the callback has to leave
            // target and viewport as they are.
            gpu.SetViewport(tile.Viewport.X, tile.Viewport.Y, tile.Viewport.W, tile.Viewport.H);
            drawCasters(tile);
        }
        ShaderGlobals.SetTexture(ShaderConstants.SHADOW_MAP_TEXTURE_DYNAMIC_SHADER_ID, _shadowRT);
        // With the default settings this is 2 / 1024 for the filter step, 1 - 1 = 0 for the light
        // left in shadow, and 30 x 0.8 = 24 for the distance.
        ShaderGlobals.SetVector(ShaderConstants.SHADOW_MAP_PARAMS_SHADER_ID,
            new Vector4(_config.pcfCoreDynamic / _atlasSize, 1f - _config.shadowStrength, _config.maxShadowDistance * 0.8f, 0f));
        ShaderGlobals.SetVector(ShaderConstants.SHADOW_MAP_DEPTH_BIAS_SHADER_ID, new Vector4(0.005f, 0.005f, _config.spotDepthBias, 0.001f));
    }

    /// <summary>Fills and publishes the light arrays: at most two spot and two point lights.</summary>
    public void SetupLights(IEnumerable<PipelineLight> lights)
    {
        // Lights are taken in the order given; once a kind has reached its limit, further lights
        // of that kind are left out.
        int spots = 0, points = 0;
        foreach (var light in lights)
        {
            var (a, b) = PipelineMath.DistanceFactors(light.range);
            // Depends on CollectLights having run for this frame; the flag travels to the shader
            // in the fourth component of the light's colour.
            var shadowed = IsShadowed(light) ? 1f : 0f;
            var col = light.finalColor;
            if (light.type == PipelineLightType.Spot && spots < MAX_SPOT_LIGHT_COUNT)
            {
                var (aa, ab) = PipelineMath.AngleFactors(light.spotAngle);
                _spotPos[spots] = new Vector4(light.Transform.Position, 0);
                // The vector points against the light's forward axis, and the fourth component
                // tells the shader whether there is a cookie.
                _spotDir[spots] = new Vector4(-light.Transform.Forward, light.cookie is null ? 0 : 1);
                _spotCol[spots] = new Vector4(col.X, col.Y, col.Z, shadowed);
                _spotAtn[spots] = new Vector4(a, b, aa, ab);
                // A spot light has a single tile, so its first one is the right one. The identity
                // only fills the place of an unshadowed light.
                _spotMat[spots] = IsShadowed(light) ? _activeShadows[_shadowDict[light].First].ShadowMatrix : Matrix4x4.Identity;
                // Clears what another light may have left in this entry in an earlier frame.
                _spotCookieMat[spots] = Matrix4x4.Identity;
                if (light.cookie is { } cookie)
                {
                    var item = _cookies.GetCookieMatrix(cookie);
                    var clip = CameraMatrices.View(light.Transform.Position, light.Transform.Rotation) * CameraMatrices.Perspective(light.spotAngle, 1f, light.shadowNearPlane, light.range);
                    // Maps clip space to the cookie's cell: after the divide by w, x becomes (x /
                    // 2 + 0.5 + offset) x scale. A 256 cookie at texel 512 of a 1024 atlas has
                    // scale 0.25 and offset 2, so the cone's centre, x = 0, lands at 0.625, which
                    // is texel 640, the middle of the cell.
                    var toCell = new Matrix4x4(0.5f * item.scale, 0, 0, 0, 0, 0.5f * item.scale, 0, 0, 0, 0, 1, 0,
                        (0.5f + item.offset.X) * item.scale, (0.5f + item.offset.Y) * item.scale, 0, 1);
                    _spotCookieMat[spots] = clip * toCell;
                }
                spots++;
            }
            else if (light.type == PipelineLightType.Point && points < MAX_POINT_LIGHT_COUNT)
            {
                _pointPos[points] = new Vector4(light.Transform.Position, 0);
                _pointCol[points] = new Vector4(col.X, col.Y, col.Z, shadowed);
                // The last two components hold the cone factors of a spot light; a point light has
                // no cone.
                _pointAtn[points] = new Vector4(a, b, 0, 0);
                points++;
            }
        }
        // The counts are published even when zero, because the arrays are then not sent and the
        // shader must not read the earlier ones.
        ShaderGlobals.SetInt(ShaderConstants.SPOT_LIGHTS_COUNT_SHADER_ID, spots);
        ShaderGlobals.SetInt(ShaderConstants.POINT_LIGHTS_COUNT_SHADER_ID, points);
        if (spots > 0)
        {
            ShaderGlobals.SetVectorArray(ShaderConstants.SPOT_LIGHT_POSITION_SHADER_ID, _spotPos);
            ShaderGlobals.SetVectorArray(ShaderConstants.SPOT_LIGHT_DIRECTION_SHADER_ID, _spotDir);
            ShaderGlobals.SetVectorArray(ShaderConstants.SPOT_LIGHT_COLOR_SHADER_ID, _spotCol);
            ShaderGlobals.SetVectorArray(ShaderConstants.SPOT_LIGHT_ATTENUATION_SHADER_ID, _spotAtn);
            ShaderGlobals.SetMatrixArray(ShaderConstants.SPOT_LIGHT_SHADOW_MATRIX_SHADER_ID, _spotMat);
            ShaderGlobals.SetMatrixArray(ShaderConstants.SPOT_LIGHT_COOKIE_MATRIX_SHADER_ID, _spotCookieMat);
            // Fetched after the loop, since a new cookie there replaces the atlas texture and
            // destroys the former one.
            ShaderGlobals.SetTexture(ShaderConstants.SPOT_LIGHT_COOKIE_TEXTURE_SHADER_ID, _cookies.GetCookieAtlas());
        }
        if (points > 0)
        {
            ShaderGlobals.SetVectorArray(ShaderConstants.POINT_LIGHT_POSITION_SHADER_ID, _pointPos);
            ShaderGlobals.SetVectorArray(ShaderConstants.POINT_LIGHT_COLOR_SHADER_ID, _pointCol);
            ShaderGlobals.SetVectorArray(ShaderConstants.POINT_LIGHT_ATTENUATION_SHADER_ID, _pointAtn);
        }
    }

    public void Dispose()
    {
        _cookies.Dispose();
        if (_shadowRT is not null) Gpu.Current.Destroy(_shadowRT);
        // Forgetting the texture prevents a second destroy and lets RenderShadowMap create a new
        // one.
        _shadowRT = null;
    }
}

/// <summary>One cookie's place in the atlas: texture coordinates (u, v) of the cookie map to ((u + offset) x scale).</summary>
public sealed class CookieAtlasItem
{
    /// <summary>
    /// Counted in widths of the cookie itself, not in texels or atlas sides.
    /// </summary>
    public Vector2 offset;
    /// <summary>
    /// The cookie's width divided by the atlas side; it stays zero until a rebuild has placed the
    /// cookie.
    /// </summary>
    public float scale;
}

/// <summary>
/// Every spot-light cookie in one atlas, packed by the texture combiner: each cookie at the cell of its size the
/// combiner's Z-order layout gives, in the order the cookies were first asked for. A new cookie rebuilds the atlas.
/// </summary>
public sealed class CookieCache : IDisposable
{
    private const int INITIAL_CACHE_SIZE = 4;
    public const string AtlasPrefix = "cookieAtlas";

    private readonly int _textureCacheSize;
    private readonly ByteLevelTextureCombiner _combiner;
    /// <summary>
    /// Position in this list is the cookie's slot number in the combiner, and entries are only ever
    /// appended.
    /// </summary>
    private readonly List<(GpuTexture Cookie, CookieAtlasItem Item)> _items = new(INITIAL_CACHE_SIZE);
    private GpuTexture? _cookieAtlasTexture;

    public CookieCache(int textureCacheSize)
    {
        _textureCacheSize = textureCacheSize;
        _combiner = new ByteLevelTextureCombiner(textureCacheSize);
    }

    /// <summary>
    /// Counts attempts, including those that end without an atlas.
    /// </summary>
    public int rebuilds { get; private set; }

    public CookieAtlasItem GetCookieMatrix(GpuTexture cookie)
    {
        foreach (var (known, item) in _items)
            if (ReferenceEquals(known, cookie)) return item;
        // The caller gets the object itself, which later rebuilds update in place; values copied
        // out of it hold only until the next new cookie.
        var added = new CookieAtlasItem();
        _items.Add((cookie, added));
        Rebuild();
        return added;
    }

    public GpuTexture? GetCookieAtlas() => _cookieAtlasTexture;

    private void Rebuild()
    {
        rebuilds++;
        // The old atlas goes first, so each early return below leaves GetCookieAtlas with null.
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
            // A power of two shares no bit with the number below it: 256 & 255 is 0, while 300 &
            // 299 is 296 and gets refused.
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
        // A fresh, empty layout each time: all cookies are placed again, not just the new one.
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
        // Bounded by both counts, so a mismatch is logged above but does not read past either end.
        for (var i = 0; i < _items.Count && i < handles.Length; i++)
        {
            var w = (float)(handles[i].texture?.Width ?? 0);
            // A handle without a texture counts as width 0; skipping it avoids a division by zero
            // and keeps the item's previous values.
            if (w <= 0) continue;
            _items[i].Item.scale = w / _textureCacheSize;
            // Example: a 256 cookie at texel 512 gets offset 512 / 256 = 2.
            _items[i].Item.offset = new Vector2(handles[i].position.x / w, handles[i].position.y / w);
        }
        // The combiner's result exists only as packed texels in memory, so it is unpacked into a
        // device texture that this cache owns.
        _cookieAtlasTexture = new GpuTexture(atlas.Name, atlas.Width, atlas.Height);
        _cookieAtlasTexture.SetPixels(Array.ConvertAll(atlas.GetPixels32(), Texture2DData.Unpack));
    }

    private void DestroyAtlas()
    {
        if (_cookieAtlasTexture is not null) Gpu.Current.Destroy(_cookieAtlasTexture);
        // Setting null makes a repeated call harmless, as when Dispose follows a failed rebuild.
        _cookieAtlasTexture = null;
    }

    public void Dispose() => DestroyAtlas();
}
