using Platform.Engine.Rendering;
using R = Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The GPU framebuffers behind engine render textures: made on first use, freed once the engine texture is
/// released or destroyed, shared by the scene renderer (which draws into them) and the canvases (which show them).
/// </summary>
public sealed class RenderTargetCache : IDisposable
{
    private readonly Dictionary<RenderTexture, R.RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _dead = new();

    public R.RenderTexture2D Get(RenderTexture texture) => Get(texture, out _);

    /// <param name="created">Whether the framebuffer is new, so nothing has been drawn into it yet.</param>
    public R.RenderTexture2D Get(RenderTexture texture, out bool created)
    {
        created = false;
        if (_targets.TryGetValue(texture, out var target)) return target;
        created = true;
        target = R.Raylib.LoadRenderTexture(texture.Width, texture.Height);
        R.Raylib.SetTextureFilter(target.Texture, R.TextureFilter.Bilinear);
        _targets[texture] = target;
        return target;
    }

    /// <summary>The framebuffer's texture when one has been drawn into, so a picture is never shown before its first frame.</summary>
    public bool TryGetDrawn(RenderTexture texture, out R.Texture2D drawn)
    {
        drawn = default;
        if (!RenderTexture.IsUsable(texture) || !_targets.TryGetValue(texture, out var target)) return false;
        drawn = target.Texture;
        return true;
    }

    /// <summary>Frees the framebuffers of released and destroyed textures.</summary>
    public void Prune()
    {
        foreach (var texture in _targets.Keys)
            if (!RenderTexture.IsUsable(texture)) _dead.Add(texture);
        foreach (var texture in _dead)
        {
            R.Raylib.UnloadRenderTexture(_targets[texture]);
            _targets.Remove(texture);
        }
        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values) R.Raylib.UnloadRenderTexture(target);
        _targets.Clear();
    }
}
