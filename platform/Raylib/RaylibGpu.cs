/*
 * Draws the engine's shader passes with OpenGL, through rlgl where it has a call and through
 * direct GL imports elsewhere. Create builds a framebuffer for a GpuTexture and stores it in
 * Native; SetTarget picks where later draws land, and the chosen pair is remembered so that work
 * which disturbs the binding can put it back. Each draw goes through Use, which compiles or finds
 * the program, binds values and textures and returns the number of texture slots taken, then sets
 * its state, draws, and ends in Finish, which restores what rlgl expects. Meshes, pixel uploads
 * and programs are cached, the first two by version, and freed by Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Engine.Rendering;
using R = Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The graphics device over OpenGL 3.3 through rlgl: render textures as framebuffers, GLSL 330 passes compiled per
/// set of enabled keywords, the screen quad and meshes drawn from vertex arrays of our own. A shader writes the
/// engine's v x M as M * v.
/// </summary>
public sealed unsafe partial class RaylibGpu : IGpu, IDisposable
{
    /// <summary>
    /// The GL objects behind one render texture. Depth belongs to this target and is freed with it;
    /// AttachedDepth is what the framebuffer holds right now, which can be another target's depth
    /// lent through SetTarget, so Release leaves it alone.
    /// </summary>
    private sealed class Target
    {
        public uint Fbo;
        public uint Color;
        public uint Depth;
        public bool DepthIsTexture;
        public uint AttachedDepth;
        public bool Srgb;
    }

    private sealed class Program
    {
        public R.Shader Shader;
        /// <summary>
        /// Uniform locations by name, with -1 kept for names the program lacks, so that a missing
        /// uniform is also asked for just once.
        /// </summary>
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Compiled programs by pass and keyword defines. A null entry records a failed compile, so the
    /// pass is skipped on later draws instead of being compiled again.
    /// </summary>
    private readonly Dictionary<(GpuShaderPass Pass, string Keywords), Program?> _programs = new();
    private readonly Dictionary<Mesh, (uint Vao, uint[] Buffers, int Count, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// GL copies of textures whose pixels live on the CPU, with the pixel version and level count
    /// they were made from. Render targets are not here; theirs hang on Native.
    /// </summary>
    private readonly Dictionary<GpuTexture, (uint Id, int Version, int Levels)> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<GpuTexture> _created = new();
    private uint _quadVao;
    private uint _quadVbo;
    /// <summary>
    /// The target last asked for, null for the window. Together with _activeDepth it is what
    /// Create, CopyDepth and ReadPixel return to after binding other framebuffers.
    /// </summary>
    private GpuTexture? _active;

    public bool SupportsDepthTextures => true;
    public int MaxTextureSize => Platform.Engine.Devices.SystemInfo.MaxTextureSize;
    public int WindowWidth => R.Raylib.GetRenderWidth();
    public int WindowHeight => R.Raylib.GetRenderHeight();
    public GpuTexture? ActiveTarget => _active;
    private GpuTexture? _activeDepth;

    /// <summary>The shader compile failures seen, each once.</summary>
    public List<string> Errors { get; } = new();

    public bool Create(GpuTexture texture)
    {
        // Draws still waiting in rlgl's batch belong to the target bound now, so they are flushed
        // before the binding changes. The other methods that switch targets or programs flush
        // first for the same reason.
        R.Rlgl.DrawRenderBatchActive();
        var target = new Target { Fbo = R.Rlgl.LoadFramebuffer() };
        if (target.Fbo == 0) return false;
        var format = texture.Format == GpuTextureFormat.RFloat ? R.PixelFormat.UncompressedR32 : R.PixelFormat.UncompressedR8G8B8A8;
        // Just the eight-bit colour format can be stored sRGB-encoded; the flag is ignored for
        // float and depth formats.
        target.Srgb = texture.Srgb && texture.Format == GpuTextureFormat.ARGB32;
        target.Color = target.Srgb ? SrgbTexture(null, texture.Width, texture.Height) : R.Rlgl.LoadTexture(null, texture.Width, texture.Height, format, 1);
        // Float targets are read by nearest texel, the others bilinearly.
        Filter(target.Color, linear: texture.Format != GpuTextureFormat.RFloat);
        R.Rlgl.FramebufferAttach(target.Fbo, target.Color, R.FramebufferAttachType.ColorChannel0, R.FramebufferAttachTextureType.Texture2D, 0);
        if (texture.Format == GpuTextureFormat.Depth || texture.DepthBits > 0)
        {
            // A depth format is a texture to sample; a colour target's own depth is a texture too, so a later pass can read it.
            // Its eight stencil bits let a pass mask what a later pass draws.
            target.Depth = DepthStencilTexture(texture.Width, texture.Height);
            target.DepthIsTexture = true;
            Filter(target.Depth, linear: false);
            AttachDepthStencil(target.Fbo, target.Depth);
            target.AttachedDepth = target.Depth;
        }
        if (!R.Rlgl.FramebufferComplete(target.Fbo))
        {
            // Native is still unset at this point, so the caller is left with a texture that holds
            // no GL objects.
            Release(target);
            SetTarget(_active, _activeDepth);
            return false;
        }
        texture.Native = target;
        _created.Add(texture);
        // Making a framebuffer leaves the window's bound; a target made mid-frame must not move the draws.
        SetTarget(_active, _activeDepth);
        return true;
    }

    private static void Filter(uint id, bool linear)
    {
        // Standard GL names and values. Clamping to the edge keeps a bilinear read at the border
        // from mixing in texels of the opposite side.
        const int minFilter = 0x2801, magFilter = 0x2800, wrapS = 0x2802, wrapT = 0x2803, clamp = 0x812F, nearest = 0x2600, linearFilter = 0x2601;
        R.Rlgl.TextureParameters(id, minFilter, linear ? linearFilter : nearest);
        R.Rlgl.TextureParameters(id, magFilter, linear ? linearFilter : nearest);
        R.Rlgl.TextureParameters(id, wrapS, clamp);
        R.Rlgl.TextureParameters(id, wrapT, clamp);
    }

    private static void Release(Target target)
    {
        // Id 0 means no object in GL, as for the depth of a target made without one.
        if (target.Color != 0) R.Rlgl.UnloadTexture(target.Color);
        if (target.Depth != 0) R.Rlgl.UnloadTexture(target.Depth);
        R.Rlgl.UnloadFramebuffer(target.Fbo);
    }

    public void Destroy(GpuTexture texture)
    {
        R.Rlgl.DrawRenderBatchActive();
        // Moves drawing to the window before the framebuffer being drawn into is deleted.
        if (ReferenceEquals(_active, texture)) SetTarget(null);
        if (texture.Native is Target target) Release(target);
        // A texture can have a pixel upload besides or instead of a target, so both places are
        // looked in.
        if (_uploads.Remove(texture, out var upload)) R.Rlgl.UnloadTexture(upload.Id);
        texture.Native = null;
        _created.Remove(texture);
    }

    /// <summary>A colour target of this device as Raylib's render texture, so the engine's renderer can draw into it; none for another texture.</summary>
    public static R.RenderTexture2D? AsRenderTexture(GpuTexture texture) => texture.Native is Target { Color: not 0 } target
        ? new R.RenderTexture2D
        {
            Id = target.Fbo,
            Texture = new R.Texture2D { Id = target.Color, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 },
            Depth = new R.Texture2D { Id = target.AttachedDepth, Width = texture.Width, Height = texture.Height, Mipmaps = 1 },
        }
        : null;

    public void SetTarget(GpuTexture? color, GpuTexture? depth = null)
    {
        R.Rlgl.DrawRenderBatchActive();
        _active = color;
        _activeDepth = depth;
        // Null, or a texture without a target of this device, selects the window. sRGB writing
        // goes off there, so colours reach the window as the shader wrote them.
        if (color?.Native is not Target target)
        {
            R.Rlgl.DisableFramebuffer();
            glDisable(FramebufferSrgb);
            return;
        }
        R.Rlgl.EnableFramebuffer(target.Fbo);
        // An sRGB target takes linear values and stores them encoded (clears too); every other target stores them as written.
        if (target.Srgb) glEnable(FramebufferSrgb);
        else glDisable(FramebufferSrgb);
        // Uses the depth lent by the caller if there is one, else the target's own. Calling
        // SetTarget(a, b) attaches b's depth to a's framebuffer, and a later SetTarget(a) sees
        // that the attached id differs from a's own and puts that back. With neither depth
        // present, wanted is 0 and the attachment stays as it is.
        var wanted = depth?.Native is Target d ? d.Depth : target.Depth;
        if (wanted != target.AttachedDepth && wanted != 0)
        {
            AttachDepthStencil(target.Fbo, wanted);
            target.AttachedDepth = wanted;
        }
    }

    private const uint FramebufferSrgb = 0x8DB9;

    // Eight bits a channel, sRGB-encoded: the device decodes on sampling and, with FramebufferSrgb on, encodes on writing.
    // The levels follow one another in the texels, each half the one above (at least 1), as rlgl takes them.
    private static uint SrgbTexture(void* rgba, int width, int height, int levels = 1)
    {
        const uint texture2D = 0x0DE1, srgb8Alpha8 = 0x8C43, rgba_ = 0x1908, unsignedByte = 0x1401;
        uint id;
        glGenTextures(1, &id);
        glBindTexture(texture2D, id);
        var at = (byte*)rgba;
        for (var m = 0; m < levels; m++)
        {
            // An 8 by 2 texture with three levels gives 8x2, 4x1 and 2x1, taking 64, 16 and 8
            // bytes from the texels in turn.
            var (w, h) = (Math.Max(1, width >> m), Math.Max(1, height >> m));
            glTexImage2D(texture2D, m, (int)srgb8Alpha8, w, h, 0, rgba_, unsignedByte, at);
            // A null pointer reserves storage without filling it, as Create does for a target, and
            // must then stay null for each level.
            if (at is not null) at += w * h * 4;
        }
        glBindTexture(texture2D, 0);
        return id;
    }

    // Depth with eight stencil bits in one texture: shaders sample its depth, the framebuffer tests both.
    private static uint DepthStencilTexture(int width, int height)
    {
        const uint texture2D = 0x0DE1, depth24Stencil8 = 0x88F0, depthStencil = 0x84F9, unsignedInt248 = 0x84FA;
        uint id;
        glGenTextures(1, &id);
        glBindTexture(texture2D, id);
        // The packed format takes 24 bits of depth and 8 of stencil per texel; null reserves the
        // storage without contents.
        glTexImage2D(texture2D, 0, (int)depth24Stencil8, width, height, 0, depthStencil, unsignedInt248, null);
        glBindTexture(texture2D, 0);
        return id;
    }

    // Leaves the framebuffer bound (rlgl's own attach binds the window's afterwards).
    private static void AttachDepthStencil(uint fbo, uint depth)
    {
        const uint framebuffer = 0x8D40, depthStencilAttachment = 0x821A, texture2D = 0x0DE1;
        glBindFramebuffer(framebuffer, fbo);
        glFramebufferTexture2D(framebuffer, depthStencilAttachment, texture2D, depth, 0);
    }

    /// <summary>
    /// The stencil state last set, kept so that Clear can restore its write mask after opening the
    /// mask fully.
    /// </summary>
    private GpuStencil? _stencil;

    public void SetStencil(GpuStencil? stencil)
    {
        const uint stencilTest = 0x0B90, frontAndBack = 0x0408;
        R.Rlgl.DrawRenderBatchActive();
        _stencil = stencil;
        // Null turns the test off and opens the write mask again, so that no narrow mask outlives
        // the state that set it.
        if (stencil is not { } s)
        {
            glDisable(stencilTest);
            glStencilMask(0xFF);
            return;
        }
        glEnable(stencilTest);
        // GL numbers its comparisons from 0x0200, so the enum's values must follow GL's order: 3
        // gives 0x0203, less-or-equal. Reference, masks and operations apply to front and back
        // faces alike.
        glStencilFuncSeparate(frontAndBack, 0x0200u + (uint)s.Compare, s.Reference, s.ReadMask);
        glStencilOpSeparate(frontAndBack, Op(s.Fail), Op(s.ZFail), Op(s.Pass));
        glStencilMask(s.WriteMask);
    }

    /// <summary>
    /// Maps to the GL constants by hand because they are not consecutive. A value not listed
    /// becomes 0x1E00, which keeps the stored stencil.
    /// </summary>
    private static uint Op(GpuStencilOp op) => op switch
    {
        GpuStencilOp.Zero => 0,
        GpuStencilOp.Replace => 0x1E01,
        GpuStencilOp.IncrementSaturate => 0x1E02,
        GpuStencilOp.DecrementSaturate => 0x1E03,
        GpuStencilOp.Invert => 0x150A,
        GpuStencilOp.IncrementWrap => 0x8507,
        GpuStencilOp.DecrementWrap => 0x8508,
        _ => 0x1E00,
    };

    /// <summary>
    /// Size of the viewport last set, null until the first SetViewport. Use reports it to shaders
    /// and Unfiltered compares textures with it. SetTarget does not change it, so it carries over
    /// when the target changes; while it is null, the size of the target or window stands in.
    /// </summary>
    private (int Width, int Height)? _viewport;

    public void SetViewport(int x, int y, int width, int height)
    {
        _viewport = (width, height);
        R.Rlgl.Viewport(x, y, width, height);
    }

    public void Clear(bool depth, bool color, Vector4 rgba)
    {
        R.Rlgl.DrawRenderBatchActive();
        glClearColor(rgba.X, rgba.Y, rgba.Z, rgba.W);
        // GL applies the depth write mask to clears too, so writing must be on for the depth to be
        // cleared.
        glDepthMask(1);
        // The stencil clears with the depth, whatever write mask the last stencil state left.
        glStencilMask(0xFF);
        glClearStencil(0);
        // 0x4000 selects colour, 0x100 depth and 0x400 stencil: clearing everything passes 0x4500,
        // and with both flags false the mask is 0 and nothing is cleared.
        glClear((color ? 0x4000u : 0u) | (depth ? 0x100u | 0x400u : 0u));
        if (_stencil is { } s) glStencilMask(s.WriteMask);
    }

    public void DrawQuad(GpuMaterial material, int pass)
    {
        // A null count means the pass does not exist or did not compile. Use returns before
        // touching GL state in that case, so there is nothing to undo.
        if (Use(material, pass, out _) is not { } count) return;
        if (_quadVao == 0)
        {
            // Made on the first draw: two triangles covering the unit square, (0,0) (1,0) (0,1)
            // and (1,0) (1,1) (0,1), with z at 0. Position at location 0 is the one attribute, so
            // a screen pass derives the rest from it.
            var quad = stackalloc float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0, 1, 0, 0, 1, 1, 0, 0, 1, 0 };
            _quadVao = R.Rlgl.LoadVertexArray();
            R.Rlgl.EnableVertexArray(_quadVao);
            _quadVbo = R.Rlgl.LoadVertexBuffer(quad, 18 * sizeof(float), false);
            R.Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 0, 0);
            R.Rlgl.EnableVertexAttribute(0);
        }
        DrawScreen(material, count, _quadVao, null);
    }

    public void DrawScreenMesh(Mesh mesh, Matrix4x4 matrix, GpuMaterial material, int pass)
    {
        if (mesh.Triangles.Length == 0) return;
        if (Use(material, pass, out var program) is not { } count) return;
        // Uniforms go to the program in use, so this has to come after Use has enabled it.
        SetMatrix(program, "mvp", matrix);
        var array = MeshArray(mesh);
        DrawScreen(material, count, array.Vao, array.Count);
    }

    // The state every screen pass draws in; without an element count the array is the six vertices of the quad.
    private void DrawScreen(GpuMaterial material, int count, uint vao, int? elements)
    {
        // Depth writes are switched off for such a pass and put back after the draw; for other
        // passes the depth test is off altogether, so they cover whatever they touch.
        if (material.BehindDepth)
        {
            // Less-or-equal against the far depth the clear left: a pixel already drawn nearer fails.
            glEnable(0x0B71);
            glDepthFunc(0x0203);
            glDepthMask(0);
        }
        else glDisable(0x0B71);
        R.Rlgl.DisableColorBlend();
        R.Rlgl.DisableBackfaceCulling();
        R.Rlgl.EnableVertexArray(vao);
        // Must come before Unfiltered and after Use: it changes parameters of the textures that
        // Use has just bound to the slots.
        if (material.StoredSrgb) StoredSrgb(count, true);
        var unfiltered = material.OneTapPerPixel ? Unfiltered(count, material.StoredSrgb) : 0;
        if (elements is { } n) R.Rlgl.DrawVertexArrayElements(0, n, null);
        else R.Rlgl.DrawVertexArray(0, 6);
        // A sampler object overrides the parameters of whatever texture sits in its slot, so each
        // one bound for this draw is removed, else it would also govern textures bound there
        // later.
        for (var i = 0; i < unfiltered; i++)
            if (_unfiltered[i]) glBindSampler((uint)i, 0);
        if (material.StoredSrgb) StoredSrgb(count, false);
        if (material.BehindDepth) glDepthMask(1);
        Finish(count);
    }

    public void DrawMesh(Mesh mesh, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection, GpuMaterial material, int pass, GpuBlend blend = GpuBlend.None)
    {
        if (mesh.Triangles.Length == 0) return;
        // rlgl flushes its batch on a change of blend mode, which leaves no program bound: the mode goes first.
        if (blend != GpuBlend.None) R.Rlgl.SetBlendMode(blend == GpuBlend.Additive ? R.BlendMode.Additive : R.BlendMode.Alpha);
        // Without a program the draw is dropped, but the blend mode chosen above has already been
        // set and goes back to alpha.
        if (Use(material, pass, out var program) is not { } count)
        {
            if (blend != GpuBlend.None) R.Rlgl.SetBlendMode(R.BlendMode.Alpha);
            return;
        }
        SetMatrix(program, "matModel", model);
        SetMatrix(program, "matView", view);
        SetMatrix(program, "matProjection", projection);
        // Row vectors are multiplied from the left, so a point passes through model, then view,
        // then projection, and the product is written in that order.
        SetMatrix(program, "mvp", model * view * projection);
        // Building a mesh binds vertex arrays and leaves none bound, so the array to draw is
        // enabled further down, after this call.
        var vao = MeshArray(mesh);
        glEnable(0x0B71);
        R.Rlgl.DisableBackfaceCulling();
        if (blend == GpuBlend.None)
        {
            // The mask is set here as well as restored by the blended path, so an opaque draw
            // writes depth whatever came before it.
            glDepthMask(1);
            R.Rlgl.DisableColorBlend();
        }
        else
        {
            // A blended draw is tested against the depth it finds but writes none, so it hides nothing behind it.
            glDepthMask(0);
            R.Rlgl.EnableColorBlend();
        }
        R.Rlgl.EnableVertexArray(vao.Vao);
        // With the four colour channels masked, the draw leaves just its depth (and stencil, if
        // that test is on). The mask is opened right after the draw, since it would also hold back
        // later draws and clears.
        if (material.DepthOnly) glColorMask(0, 0, 0, 0);
        R.Rlgl.DrawVertexArrayElements(0, vao.Count, null);
        if (material.DepthOnly) glColorMask(1, 1, 1, 1);
        if (blend != GpuBlend.None)
        {
            R.Rlgl.SetBlendMode(R.BlendMode.Alpha);
            glDepthMask(1);
        }
        Finish(count);
    }

    /// <summary>
    /// Two nearest-texel samplers, made on first use and deleted by Dispose. They differ in one
    /// thing: the first decodes sRGB texels and the second reads them as stored.
    /// </summary>
    private uint _nearest, _nearestStored;
    /// <summary>
    /// The texture Use put in each slot, null for the white default. Entries past the current
    /// draw's slot count are left over from earlier draws, so readers stop at that count; slots
    /// from 16 up are not recorded.
    /// </summary>
    private readonly GpuTexture?[] _slotTextures = new GpuTexture?[16];
    private readonly bool[] _unfiltered = new bool[16];

    // A texture of the viewport's size read once per pixel at the pixel's centre is read at its texel centres: by
    // nearest texel it gives the same value without weighing four decoded texels. A sampler object holds its own
    // decoding, so a draw on stored texels takes the one that skips it. Returns the slots looked at.
    private int Unfiltered(int textureSlots, bool stored)
    {
        if (_nearest == 0)
        {
            const uint minFilter = 0x2801, magFilter = 0x2800, wrapS = 0x2802, wrapT = 0x2803, clamp = 0x812F, nearest = 0x2600;
            const uint srgbDecode = 0x8A48, skipDecode = 0x8A4A;
            uint* ids = stackalloc uint[2];
            glGenSamplers(2, ids);
            (_nearest, _nearestStored) = (ids[0], ids[1]);
            for (var i = 0; i < 2; i++)
            {
                glSamplerParameteri(ids[i], minFilter, (int)nearest);
                glSamplerParameteri(ids[i], magFilter, (int)nearest);
                glSamplerParameteri(ids[i], wrapS, (int)clamp);
                glSamplerParameteri(ids[i], wrapT, (int)clamp);
            }
            // Needed because a bound sampler hides the texture's own decode setting, the one
            // StoredSrgb changes.
            glSamplerParameteri(_nearestStored, srgbDecode, (int)skipDecode);
        }
        var (w, h) = _viewport ?? (_active is { } t ? (t.Width, t.Height) : (WindowWidth, WindowHeight));
        var slots = Math.Min(textureSlots, _slotTextures.Length);
        for (var i = 0; i < slots; i++)
        {
            // With a 960x540 viewport, a 960x540 colour target is read by nearest texel, while a
            // 480x270 one keeps bilinear filtering because it has to be stretched. Uploaded
            // textures and depth formats are left to their own filters.
            _unfiltered[i] = _slotTextures[i] is { } texture && texture.Width == w && texture.Height == h
                && texture.Native is Target && texture.Format != GpuTextureFormat.Depth;
            if (_unfiltered[i]) glBindSampler((uint)i, stored ? _nearestStored : _nearest);
        }
        return slots;
    }

    // Reads the bound textures as stored (or decoded again) and writes the target as it is (or encoded again, as the
    // target's own mode has it).
    private void StoredSrgb(int textureSlots, bool on)
    {
        // The decode setting belongs to the texture object and not to the draw, so the call with
        // on set to false is needed after drawing, before anything else samples these textures.
        const uint texture2D = 0x0DE1, srgbDecode = 0x8A48, decode = 0x8A49, skipDecode = 0x8A4A;
        for (var i = 0; i < textureSlots; i++)
        {
            R.Rlgl.ActiveTextureSlot(i);
            glTexParameteri(texture2D, srgbDecode, (int)(on ? skipDecode : decode));
        }
        // Other code expects slot 0 to be the active one.
        R.Rlgl.ActiveTextureSlot(0);
        // Encoding on write comes back only when the active target is an sRGB one, matching what
        // SetTarget chose for it.
        if (on) glDisable(FramebufferSrgb);
        else if (_active?.Native is Target { Srgb: true }) glEnable(FramebufferSrgb);
    }

    /// <summary>
    /// Returns the mesh's vertex array, building it on first use and again when mesh.Version has
    /// moved on. A change to the mesh's data is therefore seen only if its version changes too. The
    /// caller must bind the array itself.
    /// </summary>
    private (uint Vao, uint[] Buffers, int Count, int Version) MeshArray(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version) return cached;
        if (_meshes.Remove(mesh, out var old)) Unload(old);
        var vertices = mesh.Vertices;
        // Missing or mismatched normals and uvs are replaced by zeros of the right length, so the
        // attribute has a value for each vertex.
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : new Vector3[vertices.Length];
        var uvs = mesh.Uvs.Length == vertices.Length ? mesh.Uvs : new Vector2[vertices.Length];
        var vao = R.Rlgl.LoadVertexArray();
        R.Rlgl.EnableVertexArray(vao);
        // Positions in this array are fixed: 0 positions, 1 uvs, 2 normals, 3 indices, 4 tangents,
        // 5 colours, 6 second uvs, 7 third uvs. They differ from the shader locations: colours are
        // buffer 5 but location 3. Growing it for a late channel leaves zeros between, so a mesh
        // with second uvs alone has seven entries with 4 and 5 at zero, which Unload skips.
        var buffers = new uint[4];
        fixed (Vector3* p = vertices) buffers[0] = R.Rlgl.LoadVertexBuffer(p, vertices.Length * 12, false);
        R.Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 0, 0);
        R.Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = uvs) buffers[1] = R.Rlgl.LoadVertexBuffer(p, uvs.Length * 8, false);
        R.Rlgl.SetVertexAttribute(1, 2, 0x1406, false, 0, 0);
        R.Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = normals) buffers[2] = R.Rlgl.LoadVertexBuffer(p, normals.Length * 12, false);
        R.Rlgl.SetVertexAttribute(2, 3, 0x1406, false, 0, 0);
        R.Rlgl.EnableVertexAttribute(2);
        // Optional channels are left out when absent instead of zero-filled; the shader then reads
        // GL's constant value for that attribute.
        if (mesh.Tangents.Length == vertices.Length && vertices.Length > 0)
        {
            // rlgl binds "vertexTangent" to location 4.
            Array.Resize(ref buffers, Math.Max(buffers.Length, 5));
            fixed (Vector4* p = mesh.Tangents) buffers[4] = R.Rlgl.LoadVertexBuffer(p, vertices.Length * 16, false);
            R.Rlgl.SetVertexAttribute(4, 4, 0x1406, false, 0, 0);
            R.Rlgl.EnableVertexAttribute(4);
        }
        if (mesh.Colors.Length == vertices.Length && vertices.Length > 0)
        {
            // rlgl binds "vertexColor" to location 3; colours go as floats, 0..1.
            Array.Resize(ref buffers, Math.Max(buffers.Length, 6));
            // Stride 0 in the next call means tightly packed, so Color must stay four consecutive
            // floats for the attribute to line up.
            fixed (Color* p = mesh.Colors) buffers[5] = R.Rlgl.LoadVertexBuffer(p, vertices.Length * sizeof(Color), false);
            R.Rlgl.SetVertexAttribute(3, 4, 0x1406, false, 0, 0);
            R.Rlgl.EnableVertexAttribute(3);
        }
        if (mesh.Uvs2.Length == vertices.Length && vertices.Length > 0)
        {
            // rlgl binds "vertexTexCoord2" to location 5.
            Array.Resize(ref buffers, Math.Max(buffers.Length, 7));
            fixed (Vector4* p = mesh.Uvs2) buffers[6] = R.Rlgl.LoadVertexBuffer(p, vertices.Length * 16, false);
            R.Rlgl.SetVertexAttribute(5, 4, 0x1406, false, 0, 0);
            R.Rlgl.EnableVertexAttribute(5);
        }
        if (mesh.Uvs3.Length == vertices.Length && vertices.Length > 0)
        {
            // rlgl has no name for a third channel: shaders declare "layout(location = 6) in vec4 vertexTexCoord3".
            Array.Resize(ref buffers, Math.Max(buffers.Length, 8));
            fixed (Vector4* p = mesh.Uvs3) buffers[7] = R.Rlgl.LoadVertexBuffer(p, vertices.Length * 16, false);
            R.Rlgl.SetVertexAttribute(6, 4, 0x1406, false, 0, 0);
            R.Rlgl.EnableVertexAttribute(6);
        }
        // rlgl draws elements as unsigned shorts.
        if (vertices.Length > ushort.MaxValue) throw new NotSupportedException($"{mesh.Name} has {vertices.Length} vertices; a mesh drawn here has at most 65535.");
        var indices = mesh.Triangles.Select(i => (ushort)i).ToArray();
        // Loaded while the vertex array is bound, because the array records its index buffer;
        // unbinding the array first would lose that link.
        fixed (ushort* p = indices) buffers[3] = R.Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
        R.Rlgl.DisableVertexArray();
        // Count is the number of indices, three for each triangle, as the element draw wants it.
        var entry = (vao, buffers, indices.Length, mesh.Version);
        _meshes[mesh] = entry;
        return entry;
    }

    public void Release(Mesh mesh)
    {
        // Frees the GL copy only. Drawing the mesh again builds a new one.
        if (_meshes.Remove(mesh, out var array)) Unload(array);
    }

    private static void Unload((uint Vao, uint[] Buffers, int Count, int Version) array)
    {
        foreach (var buffer in array.Buffers)
            if (buffer != 0) R.Rlgl.UnloadVertexBuffer(buffer);
        R.Rlgl.UnloadVertexArray(array.Vao);
    }

    // Binds the program of the pass and its values: the material's first, the globals for the rest.
    private int? Use(GpuMaterial material, int pass, out Program program)
    {
        // Holds a real program only when the method returns a count; callers must test the result
        // before using it.
        program = null!;
        if (pass < 0 || pass >= material.Shader.Passes.Count) return null;
        var shaderPass = material.Shader.Passes[pass];
        var found = ProgramFor(shaderPass);
        if (found is null) return null;
        program = found;
        // The flush comes before the program is enabled, since rlgl's batch draws with a program
        // of its own and would replace this one.
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableShader(program.Shader.Id);
        // The next free texture slot. Each texture that gets bound takes one and moves it on, and
        // the final value tells the draw how many to treat and unbind.
        var slot = 0;
        foreach (var (name, value) in material.Values) SetValue(program, name, value, ref slot);
        // A name the material sets is skipped here, so its own value wins over a global of the
        // same name.
        foreach (var name in GlobalNames(shaderPass))
            if (!material.Values.ContainsKey(name) && ShaderGlobals.Get(name) is { } value) SetValue(program, name, value, ref slot);
        // Covers samplers that neither the material nor a global texture supplies. It uses the
        // same slot counter, so the white texture displaces none bound above.
        foreach (var name in Known(shaderPass).Samplers)
            if (!material.Values.ContainsKey(name) && ShaderGlobals.Get(name) is not GpuTexture) BindWhite(program, name, ref slot);
        // Set after the material's values and the globals, so it replaces a value either of them
        // gave under this name.
        SetFloat(program, "_Time", (float)R.Raylib.GetTime());
        // The drawn area in pixels, as the engine's built-in "_ScreenParams" (width, height, 1 + 1/width, 1 + 1/height).
        var (w, h) = _viewport ?? (_active is { } t ? (t.Width, t.Height) : (WindowWidth, WindowHeight));
        // An 800x500 area gives (800, 500, 1.00125, 1.002). The lower bound of 1 keeps an empty
        // area from dividing by zero.
        var screen = new Vector4(w, h, 1f + 1f / Math.Max(w, 1), 1f + 1f / Math.Max(h, 1));
        var screenAt = Location(program, "_ScreenParams");
        // rlgl numbers its uniform types: 0 is a float, 3 a four-component vector and 4 an
        // integer, which is also how a sampler receives its slot.
        if (screenAt >= 0) R.Rlgl.SetUniform(screenAt, &screen, 3, 1);
        return slot;
    }

    // What is known of a pass, by the pass object itself: a pass is a record, and hashing it would hash both of its
    // sources on every draw.
    private sealed class PassFacts(GpuShaderPass pass)
    {
        /// <summary>
        /// Remembers the answer per keyword, because ProgramFor asks on each draw and a text search
        /// through both sources would be repeated there.
        /// </summary>
        private readonly Dictionary<string, bool> _uses = new(StringComparer.Ordinal);
        /// <summary>
        /// Programs by their define lines, including null for a failed compile. This is the first
        /// lookup of ProgramFor and avoids hashing the pass.
        /// </summary>
        public readonly Dictionary<string, Program?> Programs = new(StringComparer.Ordinal);

        /// <summary>The uniform names the pass declares, read from its sources.</summary>
        public readonly string[] Names = new[] { pass.Vertex, pass.Fragment }
            .SelectMany(source => System.Text.RegularExpressions.Regex.Matches(source, @"uniform\s+\w+\s+(\w+)").Select(m => m.Groups[1].Value))
            .Distinct().ToArray();

        /// <summary>The pass's own samplers (not the drawing library's "texture0" and its kin).</summary>
        public readonly string[] Samplers = new[] { pass.Vertex, pass.Fragment }
            .SelectMany(source => System.Text.RegularExpressions.Regex.Matches(source, @"uniform\s+sampler2D\s+(\w+)").Select(m => m.Groups[1].Value))
            .Where(name => !name.StartsWith("texture", StringComparison.Ordinal))
            .Distinct().ToArray();

        /// <summary>Whether the pass's sources name the keyword, searched once per keyword.</summary>
        public bool Uses(string keyword)
        {
            // A plain substring search: a keyword counts as used even when it appears only inside
            // a longer name or in a comment of the source.
            if (!_uses.TryGetValue(keyword, out var uses))
                _uses[keyword] = uses = pass.Fragment.Contains(keyword, StringComparison.Ordinal) || pass.Vertex.Contains(keyword, StringComparison.Ordinal);
            return uses;
        }
    }

    /// <summary>
    /// This table compares keys by reference, so finding a pass does not run the record's own hash
    /// and equality.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<GpuShaderPass, PassFacts> _passFacts = new();

    private PassFacts Known(GpuShaderPass pass) => _passFacts.GetValue(pass, p => new PassFacts(p));

    private string[] GlobalNames(GpuShaderPass pass) => Known(pass).Names;

    private static void Finish(int textureSlots)
    {
        R.Rlgl.DisableVertexArray();
        // Unbinds the textures so that none stays attached to a slot, where a later pass could be
        // writing to it while it is still bound for reading.
        for (var i = textureSlots - 1; i >= 0; i--)
        {
            R.Rlgl.ActiveTextureSlot(i);
            glBindTexture(0x0DE1, 0);
        }
        R.Rlgl.ActiveTextureSlot(0);
        R.Rlgl.DisableShader();
        // Blending and the depth test are left on after each draw, whatever the draw itself used.
        // Code that follows can rely on that state, and the draws here set their own each time.
        R.Rlgl.EnableColorBlend();
        glEnable(0x0B71);
    }

    private Program? ProgramFor(GpuShaderPass pass)
    {
        var known = Known(pass);
        // Keeps only the enabled keywords this pass names, sorted so that one set yields one key.
        // With C, B and A enabled and a pass naming A and B, the text is "#define A" and "#define
        // B" on two lines. Toggling C then causes no new compile.
        var keywords = string.Join('\n', ShaderGlobals.Keywords.Where(known.Uses).Order(StringComparer.Ordinal).Select(k => "#define " + k));
        if (known.Programs.TryGetValue(keywords, out var cached)) return cached;
        // Reached when another pass object with equal contents, or an earlier lookup, compiled
        // this already; the result is copied to the faster table.
        if (_programs.TryGetValue((pass, keywords), out cached)) return known.Programs[keywords] = cached;
        // GLSL wants the version line before anything else, so it is supplied here ahead of the
        // defines and the pass sources must not carry one.
        var header = "#version 330\n" + keywords + "\n";
        var shader = R.Raylib.LoadShaderFromMemory(header + pass.Vertex, header + pass.Fragment);
        Program? program = null;
        // Raylib answers a failed compile with its default shader, so that id counts as a failure
        // just like 0.
        if (shader.Id == 0 || shader.Id == R.Rlgl.GetShaderIdDefault())
        {
            var error = $"The shader pass {pass.Name} with [{keywords.Replace('\n', ' ')}] did not compile.";
            if (!Errors.Contains(error))
            {
                Errors.Add(error);
                EngineLog.Error(error);
            }
        }
        else program = new Program { Shader = shader };
        // Stored even when null, so a broken pass costs one compile and one log entry for each set
        // of keywords.
        _programs[(pass, keywords)] = program;
        return known.Programs[keywords] = program;
    }

    // A sampler given no texture reads white, as the engine's texture properties do, not whatever the first slot holds.
    private void BindWhite(Program program, string name, ref int slot)
    {
        var location = Location(program, name);
        // A sampler the compiler dropped as unused has no location and takes no slot.
        if (location < 0) return;
        R.Rlgl.ActiveTextureSlot(slot);
        // rlgl's default texture is a single white texel.
        R.Rlgl.EnableTexture(R.Rlgl.GetTextureIdDefault());
        var unit = slot;
        R.Rlgl.SetUniform(location, &unit, 4, 1);
        // Cleared so that Unfiltered does not judge this slot by the texture an earlier draw had
        // there.
        if (slot < _slotTextures.Length) _slotTextures[slot] = null;
        slot++;
    }

    private static int Location(Program program, string name)
    {
        // GetShaderLocation gives -1 for an unknown name; that is stored like any other answer,
        // and callers skip negative locations.
        if (program.Locations.TryGetValue(name, out var location)) return location;
        return program.Locations[name] = R.Raylib.GetShaderLocation(program.Shader, name);
    }

    private static void SetFloat(Program program, string name, float value)
    {
        var location = Location(program, name);
        if (location >= 0) R.Rlgl.SetUniform(location, &value, 0, 1);
    }

    private static void SetMatrix(Program program, string name, Matrix4x4 value)
    {
        var location = Location(program, name);
        if (location >= 0) SetRaw(location, value);
    }

    // The engine's row-vector matrix goes as sixteen floats in its own order; GLSL reads them column by column, so a
    // shader sees the transpose and writes the engine's v x M as M * v.
    private static void SetRaw(int location, Matrix4x4 value) => glUniformMatrix4fv(location, 1, 0, (float*)&value);

    /// <summary>
    /// Sends one value according to its runtime type; a type not listed here is ignored. Names the
    /// program does not use return early, so a texture meant for them is neither uploaded nor given
    /// a slot.
    /// </summary>
    private void SetValue(Program program, string name, object value, ref int slot)
    {
        var location = Location(program, name);
        if (location < 0) return;
        switch (value)
        {
            case float f:
                R.Rlgl.SetUniform(location, &f, 0, 1);
                break;
            case Vector4 v:
                R.Rlgl.SetUniform(location, &v, 3, 1);
                break;
            case Matrix4x4 m:
                SetRaw(location, m);
                break;
            case Vector4[] array:
                // The number of elements sent is the length of the C# array, so the shader's array
                // size is not consulted here.
                fixed (Vector4* p = array) R.Rlgl.SetUniform(location, p, 3, array.Length);
                break;
            case Matrix4x4[] matrices:
                fixed (Matrix4x4* p = matrices) glUniformMatrix4fv(location, matrices.Length, 0, (float*)p);
                break;
            case GpuTexture texture:
                // An upload binds and unbinds on the active slot: it happens on this texture's own slot, not the last one's.
                R.Rlgl.ActiveTextureSlot(slot);
                var id = TextureId(texture);
                if (id == 0) return;
                R.Rlgl.EnableTexture(id);
                var unit = slot;
                R.Rlgl.SetUniform(location, &unit, 4, 1);
                if (slot < _slotTextures.Length) _slotTextures[slot] = texture;
                slot++;
                break;
        }
    }

    /// <summary>
    /// Gives the GL texture to sample, trying float pixels first, then colour pixels, then the
    /// render target; 0 when there is none. Pixels go to the device again only when PixelsVersion
    /// differs from the one uploaded.
    /// </summary>
    private uint TextureId(GpuTexture texture)
    {
        if (texture.FloatPixels is { } floats)
        {
            if (_uploads.TryGetValue(texture, out var upFloat) && upFloat.Version == texture.PixelsVersion) return upFloat.Id;
            uint floatId;
            // A new version of a table already uploaded overwrites the same GL texture in place,
            // which relies on its width and height staying as they were.
            if (_uploads.TryGetValue(texture, out upFloat))
            {
                floatId = upFloat.Id;
                fixed (Vector4* p = floats) R.Rlgl.UpdateTexture(floatId, 0, 0, texture.Width, texture.Height, R.PixelFormat.UncompressedR32G32B32A32, p);
            }
            else
            {
                fixed (Vector4* p = floats) floatId = R.Rlgl.LoadTexture(p, texture.Width, texture.Height, R.PixelFormat.UncompressedR32G32B32A32, 1);
                // A lookup table: each texel is read as it stands.
                Filter(floatId, linear: false);
            }
            _uploads[texture] = (floatId, texture.PixelsVersion, 1);
            return floatId;
        }
        if (texture.Pixels is { } pixels)
        {
            if (_uploads.TryGetValue(texture, out var up) && up.Version == texture.PixelsVersion) return up.Id;
            // Without explicit levels the pixels are the single level. A 4x4 texture with its full
            // chain has 16 + 4 + 1 texels, packed into 84 bytes.
            var levels = texture.PixelLevels ?? [pixels];
            // rlgl takes the levels one after another, each half the one above.
            var bytes = new byte[levels.Sum(l => l.Length) * 4];
            var at = 0;
            foreach (var level in levels)
                foreach (var c in level)
                {
                    // Rounds to the nearest byte and clamps: 0.5 becomes 127.5 and then 128, while
                    // 1.2 becomes 306 and is held at 255.
                    bytes[at++] = (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255);
                    bytes[at++] = (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255);
                    bytes[at++] = (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255);
                    bytes[at++] = (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255);
                }
            uint id;
            // Storage is reused only when both the old and the new upload have one level, because
            // the update writes level 0 alone. With more levels the old texture is deleted and a
            // new one made.
            if (_uploads.TryGetValue(texture, out up) && levels.Count == 1 && up.Levels == 1)
            {
                id = up.Id;
                fixed (byte* p = bytes) R.Rlgl.UpdateTexture(id, 0, 0, texture.Width, texture.Height, R.PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                if (_uploads.Remove(texture, out up)) R.Rlgl.UnloadTexture(up.Id);
                fixed (byte* p = bytes)
                    id = texture.Srgb ? SrgbTexture(p, texture.Width, texture.Height, levels.Count)
                        : R.Rlgl.LoadTexture(p, texture.Width, texture.Height, R.PixelFormat.UncompressedR8G8B8A8, levels.Count);
                // The order matters: Filter sets a minifying filter that ignores mip levels, and
                // MipFilter then replaces it when there are some.
                Filter(id, linear: true);
                if (levels.Count > 1) MipFilter(id, levels.Count);
            }
            _uploads[texture] = (id, texture.PixelsVersion, levels.Count);
            return id;
        }
        if (texture.Native is not Target target) return 0;
        // A depth-format target also has a colour texture, but its depth is what shaders mean to
        // read.
        return texture.Format == GpuTextureFormat.Depth ? target.Depth : target.Color;
    }

    // Bilinear within the nearest level, as for the targets' own chains; a chain shorter than the full one is still
    // complete, since sampling stops at its last level.
    private static void MipFilter(uint id, int levels)
    {
        const uint texture2D = 0x0DE1, maxLevel = 0x813D;
        const int minFilter = 0x2801, linearMipmapNearest = 0x2701;
        R.Rlgl.TextureParameters(id, minFilter, linearMipmapNearest);
        // rlgl's parameter call unbinds the texture when it is done, so it is bound again for the
        // direct GL call. Three levels set the last level to 2.
        glBindTexture(texture2D, id);
        glTexParameteri(texture2D, maxLevel, levels - 1);
        glBindTexture(texture2D, 0);
    }

    public void GenerateMips(GpuTexture texture)
    {
        // Works on render targets only; uploaded textures bring their own levels through
        // PixelLevels.
        if (texture.Native is not Target target || target.Color == 0) return;
        R.Rlgl.DrawRenderBatchActive();
        var format = texture.Format == GpuTextureFormat.RFloat ? R.PixelFormat.UncompressedR32 : R.PixelFormat.UncompressedR8G8B8A8;
        var levels = 1;
        // Builds the chain from what the target holds now, so it has to be called again after the
        // target is redrawn. The number of levels comes back through the pointer and is kept in
        // MipCount.
        R.Rlgl.GenTextureMipmaps(target.Color, texture.Width, texture.Height, format, &levels);
        // Bilinear within the nearest level, as the render textures' own filter is bilinear.
        const int minFilter = 0x2801, linearMipmapNearest = 0x2701;
        R.Rlgl.TextureParameters(target.Color, minFilter, linearMipmapNearest);
        texture.MipCount = levels;
    }

    public void CopyDepth(GpuTexture source, GpuTexture destination)
    {
        // Goes by the attached depth, so a depth lent through SetTarget is what gets copied. If
        // either side has none, nothing happens.
        if (source.Native is not Target from || destination.Native is not Target to || from.AttachedDepth == 0 || to.AttachedDepth == 0) return;
        R.Rlgl.DrawRenderBatchActive();
        const uint readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9;
        const uint depthAndStencil = 0x100 | 0x400, nearest = 0x2600;
        glBindFramebuffer(readFramebuffer, from.Fbo);
        glBindFramebuffer(drawFramebuffer, to.Fbo);
        // GL demands nearest filtering and matching formats for a depth blit; the formats match
        // because the depths attached here come from DepthStencilTexture. Both binding points are
        // changed by this, so the active target is bound again afterwards.
        glBlitFramebuffer(0, 0, source.Width, source.Height, 0, 0, destination.Width, destination.Height, depthAndStencil, nearest);
        SetTarget(_active, _activeDepth);
    }

    /// <summary>The depth texture of a target, to read as a texture; none without depth.</summary>
    public static uint DepthTextureOf(GpuTexture texture) => texture.Native is Target t ? t.Depth : 0;

    public Vector4 ReadPixel(GpuTexture texture, int x, int y)
    {
        if (texture.Native is not Target target) return default;
        R.Rlgl.DrawRenderBatchActive();
        var (previous, previousDepth) = (_active, _activeDepth);
        // Binds the framebuffer directly and leaves _active alone, so the target in use can be put
        // back after the read.
        R.Rlgl.EnableFramebuffer(target.Fbo);
        var rgba = stackalloc byte[4];
        glReadPixels(x, y, 1, 1, 0x1908, 0x1401, rgba);
        SetTarget(previous, previousDepth);
        // The value passes through bytes, so it comes in steps of 1/255 within 0..1: a stored 128
        // returns about 0.502. A texture without a target returns zeros.
        return new Vector4(rgba[0], rgba[1], rgba[2], rgba[3]) / 255f;
    }

    /// <summary>Waits until the device has drawn everything asked of it (for timing a frame).</summary>
    public void Finish()
    {
        // Draws still in rlgl's batch have not reached GL yet, so without the flush they would be
        // missing from the wait.
        R.Rlgl.DrawRenderBatchActive();
        glFinish();
    }

    public void Dispose()
    {
        // Walks a copy because Destroy removes each texture from the list. This also frees the
        // uploads of those textures, leaving the loop over _uploads with the ones that were never
        // targets.
        foreach (var texture in _created.ToList()) Destroy(texture);
        foreach (var array in _meshes.Values) Unload(array);
        _meshes.Clear();
        foreach (var upload in _uploads.Values) R.Rlgl.UnloadTexture(upload.Id);
        _uploads.Clear();
        foreach (var program in _programs.Values)
            if (program is not null) R.Raylib.UnloadShader(program.Shader);
        _programs.Clear();
        // The facts hold the same program objects that were just unloaded, so they must go too, or
        // a later draw would find a deleted program.
        _passFacts.Clear();
        if (_nearest != 0)
        {
            // Both samplers are made together, so one id being set means both are.
            var ids = stackalloc uint[] { _nearest, _nearestStored };
            glDeleteSamplers(2, ids);
            (_nearest, _nearestStored) = (0, 0);
        }
        if (_quadVao != 0)
        {
            R.Rlgl.UnloadVertexBuffer(_quadVbo);
            R.Rlgl.UnloadVertexArray(_quadVao);
        }
    }

    /// <summary>
    /// The imports from here on call the system's GL library by its Linux name. They act on the
    /// current context, so Raylib's window must be open and the call must come from the thread that
    /// owns that context.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial void glGenSamplers(int n, uint* samplers);

    [LibraryImport("libGL.so.1")]
    private static partial void glSamplerParameteri(uint sampler, uint name, int param);

    [LibraryImport("libGL.so.1")]
    private static partial void glDeleteSamplers(int n, uint* samplers);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindSampler(uint unit, uint sampler);

    /// <summary>
    /// GL booleans are single bytes, which is why masks and flags are passed as 0 or 1 instead of
    /// bool.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial void glColorMask(byte red, byte green, byte blue, byte alpha);

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(uint target, uint name, int param);

    [LibraryImport("libGL.so.1")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    [LibraryImport("libGL.so.1")]
    private static partial void glGenTextures(int n, uint* textures);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindFramebuffer(uint target, uint framebuffer);

    [LibraryImport("libGL.so.1")]
    private static partial void glFramebufferTexture2D(uint target, uint attachment, uint textarget, uint texture, int level);

    [LibraryImport("libGL.so.1")]
    private static partial void glStencilFuncSeparate(uint face, uint func, int reference, uint mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glStencilOpSeparate(uint face, uint sfail, uint dpfail, uint dppass);

    [LibraryImport("libGL.so.1")]
    private static partial void glStencilMask(uint mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glClearStencil(int s);

    [LibraryImport("libGL.so.1")]
    private static partial void glClearColor(float r, float g, float b, float a);

    [LibraryImport("libGL.so.1")]
    private static partial void glDepthMask(byte flag);

    [LibraryImport("libGL.so.1")]
    private static partial void glDepthFunc(uint func);

    [LibraryImport("libGL.so.1")]
    private static partial void glEnable(uint cap);

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(uint cap);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    /// <summary>
    /// Passing 0 for transpose sends the floats in memory order; the shader-side meaning of v x M
    /// as M * v depends on that.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial void glUniformMatrix4fv(int location, int count, byte transpose, float* value);
}
