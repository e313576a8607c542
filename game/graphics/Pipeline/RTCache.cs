/*
 * Creates and destroys the GPU textures behind render targets and keeps a pool of them for reuse.
 * Obtain looks for a free target of the same size and kind, makes one through RenderTarget.Create
 * when there is none, and returns its list index as the id for GetRTData and Release. Release
 * leaves the textures alive for a later Obtain, while Cleanup destroys them and ends the life of
 * the ids given out before it.
 */
using System.Globalization;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>A colour texture and a depth texture, either absent.</summary>
public sealed class RTData
{
    public GpuTexture? color;
    public GpuTexture? depth;
}

/// <summary>The pipeline's named render targets.</summary>
public static class RenderTarget
{
    public const int DEPTH_BITS = 24;

    /// <summary>In linear space a colour target holds linear values, stored sRGB-encoded.</summary>
    public static RTData Create(string id, int sizeX, int sizeY, bool hasColor, bool hasDepth)
    {
        var data = new RTData();
        // The flag is read here, at creation, so the active colour space has to be set before a
        // target is made.
        if (hasColor) data.color = Made(new GpuTexture(id, sizeX, sizeY, GpuTextureFormat.ARGB32) { Srgb = ColorSpaces.Active == ColorSpace.Linear });
        if (hasDepth) data.depth = Made(new GpuTexture(id, sizeX, sizeY, GpuTextureFormat.Depth, DEPTH_BITS));
        return data;
    }

    /// <summary>
    /// The depth goes into a single-channel float colour texture, so callers find it in color while
    /// depth stays null.
    /// </summary>
    public static RTData CreateDepth(string id, int sizeX, int sizeY) => new() { color = Made(new GpuTexture(id, sizeX, sizeY, GpuTextureFormat.RFloat)) };

    public static RTData CreateShadowMap(string id, int size) => new() { depth = Made(new GpuTexture(id, size, size, GpuTextureFormat.Depth, DEPTH_BITS)) };

    public static void Destroy(RTData? data)
    {
        if (data is null) return;
        if (data.color is not null) Gpu.Current.Destroy(data.color);
        if (data.depth is not null) Gpu.Current.Destroy(data.depth);
        // Clearing the fields makes a second Destroy on the same data do nothing.
        data.color = null;
        data.depth = null;
    }

    private static GpuTexture Made(GpuTexture texture)
    {
        // A texture the device refuses is handed out all the same, as the engine's render textures are.
        Gpu.Current.Create(texture);
        return texture;
    }
}

public interface IRTCache
{
    int Obtain(int sizeX, int sizeY, bool hasColor, bool hasDepth);
    RTData GetRTData(int id);
    void Release(int id);
    void Cleanup();
}

/// <summary>Render targets by size and kind, handed out by id and kept until cleaned up.</summary>
public sealed class RTCache : IRTCache
{
    public const int INVALID_ID = -1;

    private readonly List<Item> _cache = new(8);

    private sealed class Item
    {
        public required RTData rtData;
        public int sizeX, sizeY;
        public bool hasColor, hasDepth, inUse;
    }

    public int Count => _cache.Count;

    public int Obtain(int sizeX, int sizeY, bool hasColor, bool hasDepth)
    {
        for (var i = 0; i < _cache.Count; i++)
        {
            var item = _cache[i];
            // The match is exact: a larger free target, or one with an extra texture, is passed
            // over.
            if (item.inUse || item.sizeX != sizeX || item.sizeY != sizeY || item.hasColor != hasColor || item.hasDepth != hasDepth) continue;
            item.inUse = true;
            return i;
        }
        // The count is the index the new item will get, so a first target of 640 by 360 has id 0
        // and the name CacheRT[0]_640x360.
        var id = _cache.Count;
        var name = string.Format(CultureInfo.InvariantCulture, "CacheRT[{0}]_{1}x{2}", id, sizeX, sizeY);
        _cache.Add(new Item { rtData = RenderTarget.Create(name, sizeX, sizeY, hasColor, hasDepth), sizeX = sizeX, sizeY = sizeY, hasColor = hasColor, hasDepth = hasDepth, inUse = true });
        return id;
    }

    public RTData GetRTData(int id) => _cache[id].rtData;

    public void Release(int id) => _cache[id].inUse = false;

    public void Cleanup()
    {
        // Targets still in use are destroyed too. Ids then start at 0 again, so an id kept across
        // this call may throw or reach another target.
        foreach (var item in _cache) RenderTarget.Destroy(item.rtData);
        _cache.Clear();
    }
}
