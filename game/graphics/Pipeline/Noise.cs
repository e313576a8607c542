/*
 * Supplies shaders with one tiling noise texture and the vector that scales and shifts it, both
 * through global shader properties. The two are set independently: the pipeline binds the texture
 * once a frame and renews the vector for each scene camera or pass it draws. White and Gauss
 * textures are generated on first request at the blue texture's size, so the same vector tiles
 * whichever one is bound.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

public enum NoiseType
{
    White = 0,
    Gauss = 1,
    Blue = 2,
}

public interface INoise : IDisposable
{
    void SetupNoiseParams(Camera camera);
    void SetupNoiseParams(int sizeX, int sizeY);
    void SetupNoiseTextures(NoiseType type);
}

/// <summary>A tiling noise texture and the parameters that tile it over a target with a fresh random offset.</summary>
public sealed class Noise : INoise
{
    public const string NOISE_TEXTURE_SHADER_ID = "_noiseTexture";
    public const string NOISE_PARAMS_SHADER_ID = "_noiseParams";

    private readonly GpuTexture _blueNoiseTexture;
    private readonly int _textureSize;
    private GpuTexture? _whiteNoiseTexture;
    private GpuTexture? _gaussNoiseTexture;
    private Vector4 _noiseParams;
    private readonly Random _random;

    public Noise(GpuTexture? blueNoiseTexture, Random? random = null)
    {
        // The checks run before any field is set; a square is needed because the width alone
        // stands for both axes.
        if (blueNoiseTexture is null) throw new ArgumentException("Blue noise texture must be assigned");
        if (blueNoiseTexture.Width != blueNoiseTexture.Height) throw new ArgumentException("Blue noise texture must be squared");
        _blueNoiseTexture = blueNoiseTexture;
        _textureSize = blueNoiseTexture.Width;
        // Drawn from the engine's sequence: a run started from a seed gets the same noise.
        _random = random ?? new Random(EngineRandom.Range(0, int.MaxValue));
    }

    public Vector4 noiseParams => _noiseParams;
    public int generatedTextures => (_whiteNoiseTexture is null ? 0 : 1) + (_gaussNoiseTexture is null ? 0 : 1);

    public void SetupNoiseParams(Camera camera) => SetupNoiseParams((int)camera.PixelRect.Width, (int)camera.PixelRect.Height);

    public void SetupNoiseParams(int sizeX, int sizeY)
    {
        // X and Y are repeats across the target: 1920x1080 over a 64-texel texture gives 30 and
        // 16.875. Z and W are new offsets in [0, 1) on each call.
        _noiseParams = new Vector4(sizeX / (float)_textureSize, sizeY / (float)_textureSize, _random.NextSingle(), _random.NextSingle());
        ShaderGlobals.SetVector(NOISE_PARAMS_SHADER_ID, _noiseParams);
    }

    public void SetupNoiseTextures(NoiseType type)
    {
        GpuTexture? texture = type switch
        {
            NoiseType.Blue => _blueNoiseTexture,
            NoiseType.Gauss => _gaussNoiseTexture ??= Generate("Gauss", () =>
            {
                var v = _random.NextSingle();
                // Squaring v pulls values towards 0.5: v = 0.5 gives 0.625 or 0.375, so half of
                // the draws land within 0.125 of the middle.
                return Math.Clamp(_random.NextSingle() > 0.5f ? 0.5f + 0.5f * v * v : 0.5f - 0.5f * v * v, 0f, 1f);
            }),
            NoiseType.White => _whiteNoiseTexture ??= Generate("White", () => _random.NextSingle()),
            _ => null,
        };
        if (texture is null)
        {
            // The texture bound earlier stays bound.
            EngineLog.Error("Unknown type of noise");
            return;
        }
        ShaderGlobals.SetTexture(NOISE_TEXTURE_SHADER_ID, texture);
    }

    private GpuTexture Generate(string kind, Func<float> channel)
    {
        var texture = new GpuTexture(nameof(Noise) + " " + kind, _textureSize, _textureSize);
        var texels = new Color[_textureSize * _textureSize];
        for (var y = 0; y < _textureSize; y++)
            for (var x = 0; x < _textureSize; x++)
            {
                // Four separate draws per texel keep the channels independent; they also advance
                // the sequence that later offsets come from.
                var (r, g, b, a) = (channel(), channel(), channel(), channel());
                texels[y * _textureSize + x] = new Color(r, g, b, a);
            }
        texture.SetPixels(texels);
        return texture;
    }

    /// <summary>
    /// The blue texture came from the caller and is left alone. Clearing the fields makes a second
    /// call harmless.
    /// </summary>
    public void Dispose()
    {
        if (_whiteNoiseTexture is not null) Gpu.Current.Destroy(_whiteNoiseTexture);
        if (_gaussNoiseTexture is not null) Gpu.Current.Destroy(_gaussNoiseTexture);
        _whiteNoiseTexture = _gaussNoiseTexture = null;
    }
}
