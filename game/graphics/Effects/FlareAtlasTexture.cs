/*
 * Turns a chunk number into the four texture corners of that chunk, or into the rectangle around
 * them. The corners are computed on first use: both lookups read ChunksCount, which calls
 * BuildCache, before they index the cache. Once it is built, a change of _splitType has no effect
 * until _forceUpdateCache is set.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>A flare atlas: a texture cut into 1, 4, 9 or 16 equal chunks, with the texture coordinates of each cached.</summary>
public sealed class FlareAtlasTexture
{
    /// <summary>
    /// The value plus one is the number of chunks per side, so BuildCache depends on these numbers.
    /// </summary>
    public enum SplitType
    {
        Single = 0,
        TwoByTwo = 1,
        ThreeByThree = 2,
        FourByFour = 3,
    }

    private static readonly Vector2[] _defaults = [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero];

    public Texture2D? _atlasTexture;
    public SplitType _splitType;
    public bool _forceUpdateCache;
    private Vector2[][]? _cachedUVArrays;

    public Texture2D? texture => _atlasTexture;
    public SplitType splitType => _splitType;

    public int ChunksCount
    {
        get
        {
            BuildCache();
            return _cachedUVArrays!.Length;
        }
    }

    private void BuildCache()
    {
        if (_cachedUVArrays is not null && !_forceUpdateCache) return;
        _forceUpdateCache = false;
        var n = (int)_splitType + 1;
        _cachedUVArrays = new Vector2[n * n][];
        if (n == 1)
        {
            _cachedUVArrays[0] = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
            return;
        }
        var a = 1f / n;
        for (var c = 0; c < n * n; c++)
        {
            var col = c % n;
            var row = c / n;
            // Corners run (left, low v), (left, high v), (right, high v), (right, low v), the
            // order in which FlareRenderer adds its vertices. Chunk 5 of a 3 by 3 split has col 2
            // and row 1, so it spans u 2/3 to 1 and v 1/3 to 2/3.
            _cachedUVArrays[c] = [new(a * col, a * row), new(a * col, a * (row + 1)), new(a * (col + 1), a * (row + 1)), new(a * (col + 1), a * row)];
        }
    }

    public void GetChunkUVs(int chunkIndex, Vector2[]? uvs, int startIndex)
    {
        if (uvs is null || uvs.Length < startIndex + 4) throw new ArgumentException("Supplied uvs array is null or has insufficient items to fill.");
        var count = ChunksCount;
        // A bad index is logged and still fills four zero coordinates, so the caller's array does
        // not keep those of an earlier chunk.
        var source = _defaults;
        if (chunkIndex < 0 || chunkIndex >= count)
            EngineLog.Error(string.Format("Invalid chunk index ({0} out of {1}) specified while retreiving flare UVs.", chunkIndex, count));
        else source = _cachedUVArrays![chunkIndex];
        Array.Copy(source, 0, uvs, startIndex, 4);
    }

    public bool GetChunkRect(int chunkIndex, out Rect rect)
    {
        rect = default;
        if (chunkIndex < 0 || chunkIndex >= ChunksCount) return false;
        var uv = _cachedUVArrays![chunkIndex];
        var min = Vector2.Min(Vector2.Min(uv[0], uv[1]), Vector2.Min(uv[2], uv[3]));
        var max = Vector2.Max(Vector2.Max(uv[0], uv[1]), Vector2.Max(uv[2], uv[3]));
        rect = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return true;
    }
}
