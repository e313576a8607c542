/*
 * Gives effects intermediate textures without one allocation per demand. An effect registers a
 * requirement and gets a wrapper at once, but the wrapper is unusable until
 * CreateAllRenderTextures has planned the demands, packed them into uber textures and bound it to
 * a cell. Passes of even and odd index write to different uber textures, so a pass can read the
 * previous pass's result without sampling its own target. Reading goes through a texture plus a
 * scale and offset, writing through a target plus a viewport, so callers need not know whether
 * they hold a cell, a whole texture or the window. DestroyAllRenderTextures drops textures and
 * demands alike, after which effects must register again.
 */
using System.Numerics;
using Brask.Game.Graphics.Common;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>One effect's demand for an intermediate texture: its size, the pass that first writes it, and whether it lasts to the compose pass.</summary>
public sealed class PostEffectTextureRequirement
{
    public int sizeX;
    public int sizeY;
    /// <summary>
    /// Its parity chooses the uber texture, and its value decides which earlier textures of equal
    /// Tag can be reused.
    /// </summary>
    public int passIndex;
    /// <summary>
    /// A final texture is not handed to a later demand, so its content is still there when the
    /// compose pass reads it.
    /// </summary>
    public bool isFinal;
    public GpuTextureFormat effectTextureFormat = GpuTextureFormat.ARGB32;

    public PostEffectTextureRequirement(int sizeX, int sizeY, int passIndex, bool isFinal)
    {
        this.sizeX = sizeX;
        this.sizeY = sizeY;
        this.passIndex = passIndex;
        this.isFinal = isFinal;
    }

    /// <summary>Demands of equal sizes may share storage.</summary>
    public int Tag => sizeX * 4096 + sizeY;
}

/// <summary>
/// Common face of a cell and of a whole texture; a caller that respects the scale and offset works
/// with either.
/// </summary>
public interface IRenderTextureImpl
{
    /// <summary>
    /// Sets the texture and a vector holding scale in xy and offset in zw; a shader reads at uv *
    /// xy + zw to stay within this picture.
    /// </summary>
    void ApplyToMaterial(GpuMaterial material, string textureName, string scaleOffsetName);
    void ApplyToGlobal(string textureName, string scaleOffsetName);
    void SetAsDestination();
    GpuTexture? ColorBuffer();
    GpuTexture? DepthBuffer();
    int Width();
    int Height();
}

/// <summary>What effects read and write through: a cell of an uber texture, or one whole texture (or the window).</summary>
public sealed class RenderTextureWrapper
{
    private readonly PostEffectTextureRequirement? _req;
    /// <summary>
    /// Null from registration until CreateAllRenderTextures binds it. Wrappers that share storage
    /// get the same cell object.
    /// </summary>
    internal IRenderTextureImpl? _impl;

    internal RenderTextureWrapper(PostEffectTextureRequirement? req, IRenderTextureImpl? impl = null)
    {
        _req = req;
        _impl = impl;
    }

    public PostEffectTextureRequirement? TextureRequirement => _req;
    /// <summary>
    /// Tells only that a cell was assigned. After the manager destroys its textures a wrapper stays
    /// bound, but its buffers are null and its size is 0.
    /// </summary>
    public bool IsBound => _impl is not null;

    // A demand used before it was bound is the caller's fault: it meets no implementation.
    private IRenderTextureImpl Impl => _impl!;

    public void ApplyToMaterial(GpuMaterial material, string textureName, string scaleOffsetName) => Impl.ApplyToMaterial(material, textureName, scaleOffsetName);
    public void ApplyToGlobal(string textureName, string scaleOffsetName) => Impl.ApplyToGlobal(textureName, scaleOffsetName);
    public void SetAsDestination() => Impl.SetAsDestination();
    public GpuTexture? ColorBuffer() => Impl.ColorBuffer();
    public GpuTexture? DepthBuffer() => Impl.DepthBuffer();
    public int Width() => Impl.Width();
    public int Height() => Impl.Height();

    /// <summary>The window, at that size.</summary>
    public static RenderTextureWrapper WrapSingleRenderTexture(int width, int height) => new(null, new SingleRenderTextureImpl(null, width, height));

    public static RenderTextureWrapper WrapSingleRenderTexture(GpuTexture texture) => new(null, new SingleRenderTextureImpl(texture, texture.Width, texture.Height));
}

public sealed class SingleRenderTextureImpl : IRenderTextureImpl
{
    /// <summary>
    /// Null stands for the window, which is then the target; as a source it binds a null texture.
    /// </summary>
    private readonly GpuTexture? _renderTexture;
    private readonly int _width;
    private readonly int _height;

    /// <summary>
    /// The size is kept as given, so the viewport does not follow a later resize of the window or
    /// texture.
    /// </summary>
    public SingleRenderTextureImpl(GpuTexture? renderTexture, int width, int height)
    {
        _renderTexture = renderTexture;
        _width = width;
        _height = height;
    }

    public void ApplyToMaterial(GpuMaterial material, string textureName, string scaleOffsetName)
    {
        material.SetTexture(textureName, _renderTexture);
        material.SetVector(scaleOffsetName, new Vector4(1, 1, 0, 0));
    }

    public void ApplyToGlobal(string textureName, string scaleOffsetName)
    {
        ShaderGlobals.SetTexture(textureName, _renderTexture);
        ShaderGlobals.SetVector(scaleOffsetName, new Vector4(1, 1, 0, 0));
    }

    public void SetAsDestination()
    {
        Gpu.Current.SetTarget(_renderTexture);
        Gpu.Current.SetViewport(0, 0, _width, _height);
    }

    public GpuTexture? ColorBuffer() => _renderTexture;
    /// <summary>
    /// One GpuTexture carries both colour and depth, hence the same object as ColorBuffer.
    /// </summary>
    public GpuTexture? DepthBuffer() => _renderTexture;
    public int Width() => _width;
    public int Height() => _height;
}

/// <summary>One shared texture whose cells hold the intermediate textures of one pass parity.</summary>
public sealed class UberRenderTexture
{
    public static readonly Vector4 CLEAR_COLOR = Vector4.Zero;
    public const string TEXTURE_NAME = "_UberRenderTexture";

    public GpuTexture? renderTexture;
    /// <summary>
    /// Cell rectangles as fractions of the texture's width and height, not pixels; the index
    /// matches _allocatedCells.
    /// </summary>
    private readonly Rect[] _rectArray;
    private readonly UberCellRenderTextureImpl?[] _allocatedCells;

    /// <summary>
    /// Takes rectangles already packed and scaled to fractions, and copies the list. If the device
    /// refuses the texture, the cells still exist but report a size of 0.
    /// </summary>
    public UberRenderTexture(int width, int height, IReadOnlyList<Rect> rects)
    {
        _rectArray = rects.ToArray();
        _allocatedCells = new UberCellRenderTextureImpl?[_rectArray.Length];
        for (var i = 0; i < _rectArray.Length; i++) _allocatedCells[i] = new UberCellRenderTextureImpl(this, i);
        if (renderTexture is null)
        {
            RenderTextureManager.CreateRenderTexture(out renderTexture, TEXTURE_NAME, width, height, GpuTextureFormat.ARGB32, 0, false, 0);
            if (renderTexture is not null)
            {
                // A new texture's content is undefined, so it is cleared once here; this leaves it
                // as the current target.
                Gpu.Current.SetTarget(renderTexture);
                Gpu.Current.SetViewport(0, 0, width, height);
                Gpu.Current.Clear(true, true, CLEAR_COLOR);
            }
        }
    }

    public int cellCount => _rectArray.Length;

    public Rect GetCellRect(int index) => _rectArray[index];

    /// <summary>
    /// Makes the cell anew if ReleaseCells dropped it, so Empty turns false again after this call.
    /// </summary>
    public UberCellRenderTextureImpl GetUberCell(int index) => _allocatedCells[index] ??= new UberCellRenderTextureImpl(this, index);

    /// <summary>
    /// Frees the texture only; the cells stay and see a null texture through their owner.
    /// </summary>
    public void Release() => RenderTextureManager.DestroyRenderTexture(ref renderTexture);

    public void ReleaseCells() => Array.Clear(_allocatedCells);

    public bool Empty() => _allocatedCells.Length == 0 || _allocatedCells.All(c => c is null);
}

/// <summary>
/// Keeps the owner and an index rather than the texture itself, so destroying the owner's texture
/// is seen at once by every wrapper bound to the cell.
/// </summary>
public sealed class UberCellRenderTextureImpl : IRenderTextureImpl
{
    private readonly UberRenderTexture _owner;
    private readonly int _idx;

    public UberCellRenderTextureImpl(UberRenderTexture owner, int idx)
    {
        _owner = owner;
        _idx = idx;
    }

    public UberRenderTexture Owner => _owner;
    public int Index => _idx;

    private Rect Cell => _owner.GetCellRect(_idx);
    /// <summary>
    /// Zero once the texture is gone, which makes the pixel sizes below 0 rather than throwing.
    /// </summary>
    private int OwnerWidth => _owner.renderTexture?.Width ?? 0;
    private int OwnerHeight => _owner.renderTexture?.Height ?? 0;

    public Vector4 ScaleOffset => new(Cell.Width, Cell.Height, Cell.X, Cell.Y);

    public void ApplyToMaterial(GpuMaterial material, string textureName, string scaleOffsetName)
    {
        material.SetTexture(textureName, _owner.renderTexture);
        material.SetVector(scaleOffsetName, ScaleOffset);
    }

    public void ApplyToGlobal(string textureName, string scaleOffsetName)
    {
        ShaderGlobals.SetTexture(textureName, _owner.renderTexture);
        ShaderGlobals.SetVector(scaleOffsetName, ScaleOffset);
    }

    public void SetAsDestination()
    {
        Gpu.Current.SetTarget(_owner.renderTexture);
        // Both edges are rounded and the size is their difference, so neighbouring cells that
        // share an edge meet on the same pixel. In a texture 1024 wide, X = 0.25 and Width = 0.5
        // give 256 to 768, a viewport 512 wide.
        var (x0, y0) = (Pixels(Cell.X, OwnerWidth), Pixels(Cell.Y, OwnerHeight));
        var (x1, y1) = (Pixels(Cell.X + Cell.Width, OwnerWidth), Pixels(Cell.Y + Cell.Height, OwnerHeight));
        Gpu.Current.SetViewport(x0, y0, x1 - x0, y1 - y0);
    }

    public GpuTexture? ColorBuffer() => _owner.renderTexture;
    public GpuTexture? DepthBuffer() => _owner.renderTexture;
    public int Width() => Pixels(Cell.Width, OwnerWidth);
    public int Height() => Pixels(Cell.Height, OwnerHeight);

    // The packer's fractions are single-precision reciprocals: 960 / W x W comes back as 959.99994, which
    // truncation would turn into a cell one pixel short of its demand. Rounded, a cell is exactly its demand.
    internal static int Pixels(float fraction, int size) => (int)MathF.Round(fraction * size);
}

/// <summary>
/// Plans the effects' texture demands so that same-sized demands share storage where their passes allow, packs
/// every planned texture as a cell of at most two uber textures (one per pass parity), and binds each wrapper to its
/// cell. Also the stack's texture creation and its full-screen drawing.
/// </summary>
public sealed class RenderTextureManager
{
    /// <summary>
    /// Filled even parity first. A parity without textures adds no entry, so the list holds zero to
    /// two after one planning run.
    /// </summary>
    public readonly List<UberRenderTexture> uberTextures = new();
    /// <summary>
    /// Demands grouped by Tag; storage is shared only within a group.
    /// </summary>
    private readonly Dictionary<int, List<PassDemandStruct>> _tagToReqMap = new();
    /// <summary>
    /// Tags in order of first registration, so the cell layout does not rest on dictionary order.
    /// </summary>
    private readonly List<int> _tagOrder = new();
    private int _maxPassIndex;

    private sealed record PassDemandStruct(int passIndex, PostEffectTextureRequirement req, RenderTextureWrapper wrapper);

    /// <summary>
    /// One planned texture: the wrappers that use it in turn, and the cell it ends up in.
    /// </summary>
    private sealed class TexDemandStruct
    {
        public bool final;
        public int uberCellIndex;
        public readonly List<RenderTextureWrapper> wrappers = new();
    }

    /// <summary>
    /// Planned textures of one Tag and one parity. Those in free may be taken by a later demand;
    /// those in occupied are final or were written too recently.
    /// </summary>
    private sealed class PassTextureUsageListStruct
    {
        public readonly List<TexDemandStruct> free = new();
        public readonly List<TexDemandStruct> occupied = new();
    }

    public int maxPassIndex => _maxPassIndex;

    /// <summary>
    /// Only records the demand; no texture is made here. The wrapper returned is the one bound
    /// later, so the caller can keep it.
    /// </summary>
    public RenderTextureWrapper RegisterRenderTextureDemand(PostEffectTextureRequirement requirement)
    {
        if (!_tagToReqMap.TryGetValue(requirement.Tag, out var list))
        {
            _tagToReqMap[requirement.Tag] = list = new List<PassDemandStruct>();
            _tagOrder.Add(requirement.Tag);
        }
        var wrapper = new RenderTextureWrapper(requirement);
        list.Add(new PassDemandStruct(requirement.passIndex, requirement, wrapper));
        _maxPassIndex = Math.Max(_maxPassIndex, requirement.passIndex);
        return wrapper;
    }

    /// <summary>
    /// Walks the passes in order and reuses a texture two or more passes after it was written.
    /// Equal-sized demands at passes 0, 1 and 2, none final, need two textures: pass 0's is freed
    /// during pass 1 and taken by pass 2, while pass 1 uses the other parity. Two demands at the
    /// same pass never share.
    /// </summary>
    private PassTextureUsageListStruct[] CreateRenderTextureForTag(List<PassDemandStruct> demands)
    {
        var usage = new[] { new PassTextureUsageListStruct(), new PassTextureUsageListStruct() };
        // Runs to the highest pass of any Tag; passes without a demand in this group still free
        // the other parity's textures.
        for (var i = 0; i <= _maxPassIndex; i++)
        {
            var u = usage[i % 2];
            foreach (var demand in demands)
            {
                if (demand.passIndex != i) continue;
                var at = u.free.FindIndex(t => !t.final);
                TexDemandStruct planned;
                if (at >= 0)
                {
                    planned = u.free[at];
                    u.free.RemoveAt(at);
                }
                else planned = new TexDemandStruct();
                // A reused texture takes on the new demand's flag, so once a final demand has it,
                // it stays occupied.
                planned.final = demand.req.isFinal;
                planned.wrappers.Add(demand.wrapper);
                u.occupied.Add(planned);
            }
            // The other parity's textures written before this pass may be taken again from the pass after.
            var other = usage[(i + 1) % 2];
            // A non-final result can therefore be counted on only through the pass after it was
            // written. ToList takes a copy because the loop removes from the list it filters.
            foreach (var texture in other.occupied.Where(t => !t.final).ToList())
            {
                other.occupied.Remove(texture);
                other.free.Add(texture);
            }
        }
        return usage;
    }

    public void CreateAllRenderTextures()
    {
        var planned = _tagOrder.Select(tag => CreateRenderTextureForTag(_tagToReqMap[tag])).ToList();
        for (var k = 0; k < 2; k++)
        {
            var textures = new List<TexDemandStruct>();
            // Free and occupied together are the textures planned for this parity; being free only
            // means that no later pass took them.
            foreach (var usage in planned) textures.AddRange(usage[k].free.Concat(usage[k].occupied));
            var rects = new List<Rect>();
            for (var i = 0; i < textures.Count; i++)
            {
                // Wrappers of one planned texture share a Tag, so the first one's size serves for
                // the cell.
                var req = textures[i].wrappers[0].TextureRequirement!;
                rects.Add(new Rect(0, 0, req.sizeX, req.sizeY));
                // The index is both the position in rects and the cell number, so the packer must
                // leave the rectangles in list order.
                textures[i].uberCellIndex = i;
            }
            // Rectangles go in as pixel sizes and are read back as fractions of the chosen width
            // and height.
            RectPacker.FitV2(rects, out var width, out var height, Gpu.Current.MaxTextureSize, 1);
            // No usable size, as when this parity has no demands: no texture is made for it.
            if (width <= 0 || height <= 0) continue;
            var uber = new UberRenderTexture(width, height, rects);
            uberTextures.Add(uber);
            // From here on the wrappers handed out at registration can be used.
            foreach (var texture in textures)
                foreach (var wrapper in texture.wrappers)
                    wrapper._impl = uber.GetUberCell(texture.uberCellIndex);
        }
    }

    public void DestroyAllRenderTextures()
    {
        // Passing the owner's field by reference nulls it, so cells still held by old wrappers see
        // no texture instead of a destroyed one.
        foreach (var uber in uberTextures) DestroyRenderTexture(ref uber.renderTexture);
        uberTextures.Clear();
        _tagToReqMap.Clear();
        _tagOrder.Clear();
        // A stale maximum would make the next plan walk passes that no longer exist.
        _maxPassIndex = 0;
    }

    /// <summary>Makes a texture; a depth buffer over 16 bits that the device refuses is tried once more at 16 when allowed.</summary>
    public static void CreateRenderTexture(out GpuTexture? texture, string name, int width, int height, GpuTextureFormat format, int depthBits,
        bool tryDepthFallback, int multisampleLevel)
    {
        texture = new GpuTexture(name, width, height, format, depthBits, multisampleLevel > 0 ? multisampleLevel : 0);
        if (Gpu.Current.Create(texture)) return;
        // With 24 depth bits and the fallback allowed, a refusal leads to one try at 16; uber
        // textures ask for 0 bits and get a single try.
        if (depthBits > 16 && tryDepthFallback)
        {
            texture.DepthBits = 16;
            if (Gpu.Current.Create(texture)) return;
        }
        // Null is the only sign of failure, so callers must test for it.
        texture = null;
    }

    public static void DestroyRenderTexture(ref GpuTexture? texture)
    {
        if (texture is null) return;
        // Unbinds the texture first, so the device is not left drawing into a destroyed target.
        // The caller's reference becomes null, which makes a second call do nothing.
        if (ReferenceEquals(Gpu.Current.ActiveTarget, texture)) Gpu.Current.SetTarget(null);
        Gpu.Current.Destroy(texture);
        texture = null;
    }

    /// <summary>
    /// Draws the source over the whole destination; a null destination is the window at its current
    /// size. The source stays set as _MainTex on the material afterwards.
    /// </summary>
    public static void Blit(RenderTextureWrapper source, RenderTextureWrapper? destination, GpuMaterial material, int pass)
    {
        if (destination is null)
        {
            Gpu.Current.SetTarget(null);
            Gpu.Current.SetViewport(0, 0, Gpu.Current.WindowWidth, Gpu.Current.WindowHeight);
        }
        else destination.SetAsDestination();
        source.ApplyToMaterial(material, "_MainTex", "_MainTex_ST");
        DrawScreenQuad(material, pass);
    }

    /// <summary>
    /// Draws a mesh in the quad's 0..1 space: after the matrix, x = 0.5, y = 0.5 lands in the
    /// middle of the viewport. With a null source the material keeps the _MainTex it already has.
    /// </summary>
    public static void DrawMeshNow(RenderTextureWrapper? source, RenderTextureWrapper? destination, Mesh mesh, GpuMaterial material, int pass, Matrix4x4 matrix)
    {
        if (destination is null) Gpu.Current.SetTarget(null);
        else destination.SetAsDestination();
        source?.ApplyToMaterial(material, "_MainTex", "_MainTex_ST");
        Gpu.Current.DrawMesh(mesh, matrix, Matrix4x4.Identity, Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1), material, pass);
    }

    /// <summary>The 0..1 quad under an orthographic projection, texture coordinates equal to positions.</summary>
    public static void DrawScreenQuad(GpuMaterial material, int pass) => Gpu.Current.DrawQuad(material, pass);
}
