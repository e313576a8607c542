using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>A texture drawn over the rectangle through a UV rectangle.</summary>
public class RawImage : MaskableGraphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture
    {
        get => _texture;
        set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetVerticesDirty(); SetMaterialDirty(); } }
    }

    private RenderTexture? _renderTexture;

    /// <summary>A camera's picture shown instead of <see cref="Texture"/> (the backend draws it the right way up).</summary>
    public RenderTexture? RenderTexture
    {
        get => _renderTexture;
        set { if (!ReferenceEquals(_renderTexture, value)) { _renderTexture = value; SetVerticesDirty(); SetMaterialDirty(); } }
    }

    public override RenderTexture? MainRenderTexture => _renderTexture;

    public Rect UvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } } }

    public override Texture2D? MainTexture => _texture ?? base.MainTexture;

    public void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        AddQuad(vh, new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), Color, new Vector2(_uvRect.X, _uvRect.Y), new Vector2(_uvRect.XMax, _uvRect.YMax));
    }
}

/// <summary>An invisible rectangle that still takes pointer hits: a touch area without geometry.</summary>
public class InvisibleGraphic : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
