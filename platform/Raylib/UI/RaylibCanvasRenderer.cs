using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R = Raylib_cs;
using EColor = Platform.Engine.Rendering.Color;
using EFont = Platform.Engine.UI.Font;

namespace Platform.Raylib.UI;

/// <summary>
/// Draws a world's canvases over the 3D scene: camera canvases first, then overlays, each by sorting order. Meshes go
/// through rlgl as textured triangles in screen pixels, labels glyph by glyph at the positions of their layout with
/// the real TrueType face, clipping rectangles become scissor rectangles, and a focused input field shows its caret.
/// </summary>
public sealed unsafe class RaylibCanvasRenderer : IDisposable
{
    private static readonly int[] s_baseSizes = { 16, 32, 64 };
    private static readonly int[] s_codepoints = BuildCodepoints();

    private readonly TextureCache _textures;
    private readonly bool _ownsTextures;
    private readonly RenderTargetCache? _targets;
    private readonly Dictionary<(string Path, int Size), R.Font> _fonts = new();
    private Rect? _scissor;
    private bool _trianglesOpen;
    private uint _texture;
    private int _screenH;
    // A digest of everything drawn on the screen so far this frame, and whether it says all (a camera's picture, a
    // 3D scene or a blinking caret drawn under a blur are not in it): a blur over the same picture as the last one
    // draws the copy it kept instead of reading the screen back.
    private ulong _drawn;
    private bool _drawnKnown;
    private R.Texture2D? _blurred;
    private ulong _blurredOf;
    // Planning a frame walks the items as drawing does, with no drawing: each item's own digest and the screen pixels
    // it may touch (Raylib's rows from the top), so a frame can be drawn again only where it changed.
    private bool _drawing = true;
    private ulong _item;
    private bool _itemKnown;
    private float _minX, _minY, _maxX, _maxY;
    private List<ItemState> _last = new(), _current = new();
    private bool _lastValid;
    private ulong _lastScene;
    private List<UiDrawBatch>? _planned;
    private bool _blursKept;
    private int _lastBlur;
    private Rect? _limit;

    private readonly record struct ItemState(int Key, ulong Digest, bool Known, float MinX, float MinY, float MaxX, float MaxY);

    private readonly RaylibClipboard? _clipboard;

    // The interface over a 3D scene, kept as a picture while its version, its textures' and materials' versions and
    // the screen's size stay; drawn again only when one of them changed or it holds something that moves by itself
    // (a caret, a camera's picture, a canvas placed by a camera). Drawn afresh on the screen when it holds a blur.
    private readonly ScreenTarget _overlay = new();
    private readonly CellMask _overlayCells = new();
    private readonly List<(Texture2D Texture, int Version)> _overlayTextures = new();
    private readonly List<(Material Material, int Version)> _overlayMaterials = new();
    private bool _overlayKept, _overlayMoves, _overlayBlurred;
    private int _overlayVersion, _overlayW, _overlayH;
    private World? _overlayWorld;
    // Set while drawing over a 3D scene: items note the textures and materials they use and whether they move by
    // themselves; and while drawing the kept picture, the cells they touch.
    private bool _noting, _recording;
    private bool _blurMet;

    /// <summary>Whether the last frame over a 3D scene drew the interface (false: it laid the picture it kept).</summary>
    public bool LastOverlayDrawn { get; private set; }

    /// <summary>Made with the window: input fields copy and paste through the system clipboard from then on.</summary>
    /// <param name="textures">The scene renderer's texture cache, so a texture is uploaded once; null gives this renderer its own.</param>
    /// <param name="targets">The scene renderer's render textures, so a raw image can show a camera's picture.</param>
    public RaylibCanvasRenderer(TextureCache? textures = null, RenderTargetCache? targets = null)
    {
        _targets = targets;
        _ownsTextures = textures is null;
        _textures = textures ?? new TextureCache();
        if (InputField.SystemClipboard is null) InputField.SystemClipboard = _clipboard = new RaylibClipboard();
    }

    /// <summary>Graphics drawn in the last frame (for tests and the frame statistics).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>A camera picture's digest (see the scene renderer), null when it is drawn afresh every frame.</summary>
    public Func<RenderTexture, ulong?>? Pictures { get; set; }

    /// <summary>
    /// Walks this frame's items without drawing and compares them with the last planned frame: returns null when the
    /// whole screen must be drawn, an empty rectangle when nothing changed, or the screen pixels (from the top-left)
    /// that changed. What the frame's drawing then keeps outside that rectangle is what the last frame drew there.
    /// </summary>
    /// <param name="scene">A digest of what the cameras drew before the canvases (they only cleared).</param>
    public Rect? Plan(World world, ulong scene)
    {
        _planned = UiSystem.For(world).CollectBatches();
        LastDrawCount = 0;
        _drawing = false;
        _current.Clear();
        _blursKept = true;
        var lastBlur = -1;
        try
        {
            Begin(scene);
            foreach (var batch in _planned)
                foreach (var item in batch.Items)
                {
                    StartItem();
                    if (DrawItem(batch.Canvas, item)) lastBlur = _current.Count;
                    _current.Add(new ItemState(RuntimeHelpers.GetHashCode(item.Graphic), _item, _itemKnown, _minX, _minY, _maxX, _maxY));
                }
        }
        finally
        {
            _drawing = true;
        }
        var comparable = _lastValid && _lastScene == scene && _last.Count == _current.Count && _blursKept;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; comparable && i < _current.Count; i++)
        {
            var (was, now) = (_last[i], _current[i]);
            if (was.Key != now.Key) comparable = false;
            else if (was.Digest != now.Digest || !was.Known || !now.Known)
            {
                // A blur shows everything under it, softened over the whole screen.
                if (i <= Math.Max(lastBlur, _lastBlur)) comparable = false;
                minX = MathF.Min(minX, MathF.Min(was.MinX, now.MinX));
                minY = MathF.Min(minY, MathF.Min(was.MinY, now.MinY));
                maxX = MathF.Max(maxX, MathF.Max(was.MaxX, now.MaxX));
                maxY = MathF.Max(maxY, MathF.Max(was.MaxY, now.MaxY));
            }
        }
        (_last, _current) = (_current, _last);
        _lastValid = true;
        _lastScene = scene;
        _lastBlur = lastBlur;
        if (!comparable) return null;
        if (minX > maxX || minY > maxY) return new Rect(0, 0, 0, 0);
        // Whole pixels, one more on each side for rounding in the rasteriser.
        var x0 = MathF.Floor(minX) - 1;
        var y0 = MathF.Floor(minY) - 1;
        return new Rect(x0, y0, MathF.Ceiling(maxX) + 1 - x0, MathF.Ceiling(maxY) + 1 - y0);
    }

    /// <summary>The next plan compares with nothing: the screen was drawn some other way.</summary>
    public void Forget() => _lastValid = false;

    /// <param name="scene">A digest of what the cameras drew on the screen this frame before the canvases, or null
    /// when they drew something it does not cover (a 3D scene).</param>
    /// <param name="limit">When set, only these screen pixels (from the top-left) are drawn; the frame's own plan
    /// gave them.</param>
    public void Draw(World world, ulong? scene = Offset, Rect? limit = null)
    {
        var batches = _planned ?? UiSystem.For(world).CollectBatches();
        _planned = null;
        _overlayKept = false;
        DrawBatches(batches, scene, limit);
    }

    /// <summary>
    /// Draws the canvases over a 3D scene: from the picture kept of them while nothing in them changed, else into
    /// that picture first.
    /// </summary>
    public void DrawOverScene(World world)
    {
        var ui = UiSystem.For(world);
        var version = ui.Version;
        int w = R.Raylib.GetScreenWidth(), h = R.Raylib.GetScreenHeight();
        var same = ReferenceEquals(_overlayWorld, world) && version == _overlayVersion && w == _overlayW && h == _overlayH && SourcesKept();
        _planned = null;
        if (same && _overlayKept && _overlay.Get(w, h, out var made) is var kept && !made)
        {
            LastOverlayDrawn = false;
            ScreenTarget.Lay(kept, _overlayCells);
            return;
        }
        LastOverlayDrawn = true;
        var batches = ui.CollectBatches();
        if (same && !_overlayMoves && !_overlayBlurred)
        {
            // Unchanged over a frame: kept from now on. An interface that changes every frame (markers following
            // the bots) is drawn on the screen instead, each frame as before.
            _overlayCells.Clear(w, h);
            var target = _overlay.Get(w, h, out _);
            ScreenTarget.BeginOverlay(target);
            _recording = _noting = true;
            _blurMet = false;
            try
            {
                DrawBatches(batches, null, null);
            }
            finally
            {
                _recording = _noting = false;
                ScreenTarget.EndOverlay();
            }
            _overlayBlurred = _blurMet;
            _overlayKept = !_overlayMoves && !_overlayBlurred;
            if (_blurMet) DrawBatches(batches, null, null);
            else ScreenTarget.Lay(target, _overlayCells);
            return;
        }
        (_overlayWorld, _overlayVersion, _overlayW, _overlayH) = (world, version, w, h);
        _overlayTextures.Clear();
        _overlayMaterials.Clear();
        _overlayKept = _overlayMoves = _overlayBlurred = false;
        _noting = true;
        try
        {
            DrawBatches(batches, null, null);
        }
        finally
        {
            _noting = false;
        }
    }

    private bool SourcesKept()
    {
        foreach (var (texture, version) in _overlayTextures)
            if (texture.Version != version) return false;
        foreach (var (material, version) in _overlayMaterials)
            if (material.Version != version) return false;
        return true;
    }

    private void DrawBatches(List<UiDrawBatch> batches, ulong? scene, Rect? limit)
    {
        _limit = limit;
        if (batches.Count == 0) return;
        LastDrawCount = 0;
        Begin(scene);
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.DisableBackfaceCulling();
        R.Rlgl.DisableDepthTest();
        try
        {
            SetScissor(null, force: true);
            foreach (var batch in batches)
                foreach (var item in batch.Items)
                {
                    if (!_recording)
                    {
                        DrawItem(batch.Canvas, item);
                        continue;
                    }
                    StartItem();
                    DrawItem(batch.Canvas, item);
                    _overlayCells.Mark(_minX, _minY, _maxX, _maxY);
                }
        }
        finally
        {
            EndTriangles();
            _limit = null;
            SetScissor(null, force: true);
            R.Rlgl.DrawRenderBatchActive();
            R.Rlgl.EnableBackfaceCulling();
        }
    }

    private void Begin(ulong? scene)
    {
        _screenH = R.Raylib.GetScreenHeight();
        _drawn = scene ?? Offset;
        _drawnKnown = scene is not null;
        Mix((ulong)(uint)R.Raylib.GetScreenWidth() << 32 | (uint)_screenH);
    }

    private void StartItem()
    {
        _item = Offset;
        _itemKnown = true;
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
    }

    // The pixels an item may touch, from the top-left; a plan only.
    private void Touch(float minX, float minY, float maxX, float maxY)
    {
        _minX = MathF.Min(_minX, minX);
        _minY = MathF.Min(_minY, minY);
        _maxX = MathF.Max(_maxX, maxX);
        _maxY = MathF.Max(_maxY, maxY);
    }

    // Planning a frame, or drawing the kept interface: the pixels each item touches are noted.
    private bool Measuring => !_drawing || _recording;

    // What the kept interface's picture depends on besides the interface's own version.
    private void Note(Canvas canvas, Graphic g)
    {
        // A canvas a camera places moves on the screen with the camera.
        if (canvas.EventCamera is not null || g.MainRenderTexture is not null) _overlayMoves = true;
        if (g.MainTexture is { } texture && !Holds(_overlayTextures, texture)) _overlayTextures.Add((texture, texture.Version));
        if (g.Material is { } material && !Holds(_overlayMaterials, material)) _overlayMaterials.Add((material, material.Version));
    }

    private static bool Holds<T>(List<(T Source, int Version)> list, T source) where T : class
    {
        foreach (var (kept, _) in list)
            if (ReferenceEquals(kept, source)) return true;
        return false;
    }

    private void TouchScreen() => Touch(0, 0, R.Raylib.GetScreenWidth(), _screenH);

    // What the item leaves unknown to the digest (a camera picture drawn every frame, a caret) is drawn again each frame.
    private void Unknown()
    {
        if (_noting) _overlayMoves = true;
        _drawnKnown = false;
        _itemKnown = false;
    }

    /// <summary>Draws one item, or when planning only digests it; returns whether it is a blur.</summary>
    private bool DrawItem(Canvas canvas, UiDrawItem item)
    {
        var g = item.Graphic;
        if (g.SceneObject.GetComponent<Mask>() is { ShowMaskGraphic: false }) return false;
        var tint = g.CanvasRendererColor;
        if (item.Alpha * tint.A <= 0.001f) return false;
        if (item.Clip is { } clip && (clip.Width <= 0 || clip.Height <= 0)) return false;
        if (_drawing) SetScissor(item.Clip);
        LastDrawCount++;
        if (item.Clip is { } clipped) Mix(clipped.X, clipped.Y, clipped.Width, clipped.Height);
        if (_noting) Note(canvas, g);
        var isBlur = false;
        if (g.SceneObject.GetComponent<UiBlur>() is { Enabled: true } blur)
        {
            isBlur = true;
            DrawBlurredBackdrop(blur);
        }
        var m = g.Transform.LocalToWorldMatrix;
        if (g is Label label)
        {
            DrawLabel(canvas, label, m, tint, item.Alpha);
            if (label.Transform.Parent?.SceneObject.GetComponent<InputField>() is { } field && field.TextComponent == label) DrawCaret(canvas, field, label, m);
            ClipTouched(item.Clip);
            return isBlur;
        }
        var mesh = g.Mesh;
        if (mesh.Indices.Count == 0) return isBlur;
        var texture = g.MainTexture is { } t ? (_drawing ? _textures.Get(t).Id : 0) : R.Rlgl.GetTextureIdDefault();
        if (g.MainTexture is { } source) Mix((ulong)(uint)RuntimeHelpers.GetHashCode(source) << 32 | (uint)source.Version, (ulong)(uint)source.Width << 32 | (uint)source.Height);
        else Mix(texture);
        // A framebuffer's rows run bottom-up like the engine's v, so its picture needs no flip.
        var bottomUp = false;
        if (g.MainRenderTexture is { } rt)
        {
            // A picture not drawn yet shows nothing rather than a white box.
            if (_targets is null || !_targets.TryGetDrawn(rt, out var drawn)) return isBlur;
            if (Pictures?.Invoke(rt) is { } picture) Mix(picture);
            else Unknown();
            texture = drawn.Id;
            bottomUp = true;
        }
        var effect = g.Material is { } material && UiMaterialShaders.TryGet(material.ShaderName, out _) ? material : null;
        if (effect is not null) MixMaterial(effect);
        if (_drawing && effect is not null) BeginEffect(effect);
        if (_drawing) BeginTriangles(texture);
        var verts = mesh.Vertices;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Count; i++)
        {
            var v = verts[indices[i]];
            var c = ToRaylib(v.Color * tint, item.Alpha);
            var p = canvas.WorldToScreen(Vector3.Transform(v.Position, m));
            if (_drawing)
            {
                if (i % 3 == 0) R.Rlgl.CheckRenderBatchLimit(3);
                R.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                R.Rlgl.TexCoord2f(v.Uv0.X, bottomUp ? v.Uv0.Y : 1f - v.Uv0.Y);
                R.Rlgl.Vertex2f(p.X, _screenH - p.Y);
            }
            if (Measuring) Touch(p.X, _screenH - p.Y, p.X, _screenH - p.Y);
            Mix((ulong)(uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24), p.X, p.Y, v.Uv0.X, v.Uv0.Y);
        }
        if (_drawing && effect is not null) EndEffect();
        ClipTouched(item.Clip);
        return isBlur;
    }

    private readonly Dictionary<(string Shader, string Keywords), (R.Shader Shader, Dictionary<string, int> Locations)?> _effects = new();

    // A material's values decide its pixels: they join the item's digest, so a frame redraws when they change.
    private void MixMaterial(Material material)
    {
        Mix((ulong)(uint)material.ShaderName.GetHashCode());
        foreach (var (name, value) in material.Floats) Mix((ulong)(uint)name.GetHashCode() << 32 | BitConverter.SingleToUInt32Bits(value));
        foreach (var (name, value) in material.Vectors) Mix((ulong)(uint)name.GetHashCode(), value.X, value.Y, value.Z, value.W);
        foreach (var keyword in material.Keywords) Mix((ulong)(uint)keyword.GetHashCode());
    }

    // The item's triangles go through the material's program, with its values as uniforms.
    private void BeginEffect(Material material)
    {
        var keywords = string.Join("\n", material.Keywords.Order(StringComparer.Ordinal).Select(k => "#define " + k));
        if (!_effects.TryGetValue((material.ShaderName, keywords), out var program))
        {
            UiMaterialShaders.TryGet(material.ShaderName, out var fragment);
            var shader = R.Raylib.LoadShaderFromMemory(null, "#version 330\n" + keywords + "\n" + fragment);
            program = R.Raylib.IsShaderValid(shader) ? (shader, new Dictionary<string, int>(StringComparer.Ordinal)) : null;
            if (program is null) EngineLog.Error($"The interface shader \"{material.ShaderName}\" does not compile.");
            _effects[(material.ShaderName, keywords)] = program;
        }
        EndTriangles();
        if (program is not { } p) return;
        R.Rlgl.DrawRenderBatchActive();
        R.Raylib.BeginShaderMode(p.Shader);
        foreach (var (name, value) in material.Floats)
            if (Location(p, name) is var at and >= 0) R.Raylib.SetShaderValue(p.Shader, at, value, R.ShaderUniformDataType.Float);
        foreach (var (name, value) in material.Vectors)
            if (Location(p, name) is var at and >= 0) R.Raylib.SetShaderValue(p.Shader, at, value, R.ShaderUniformDataType.Vec4);
        _effectOpen = true;
    }

    private bool _effectOpen;

    private static int Location((R.Shader Shader, Dictionary<string, int> Locations) program, string name)
    {
        if (!program.Locations.TryGetValue(name, out var at)) program.Locations[name] = at = R.Raylib.GetShaderLocation(program.Shader, name);
        return at;
    }

    private void EndEffect()
    {
        if (!_effectOpen) return;
        EndTriangles();
        R.Rlgl.DrawRenderBatchActive();
        R.Raylib.EndShaderMode();
        _effectOpen = false;
    }

    // An item draws nothing outside its clip.
    private void ClipTouched(Rect? clip)
    {
        if (!Measuring || clip is not { } r) return;
        _minX = MathF.Max(_minX, r.X);
        _maxX = MathF.Min(_maxX, r.XMax);
        _minY = MathF.Max(_minY, _screenH - r.YMax);
        _maxY = MathF.Min(_maxY, _screenH - r.Y);
    }

    /// <summary>
    /// The blur pass: what is on the back buffer so far is read back, shrunk, blurred and drawn over the whole screen
    /// stretched with bilinear filtering, so the graphic and everything after it draw over a soft copy.
    /// </summary>
    private void DrawBlurredBackdrop(UiBlur blur)
    {
        Mix((ulong)(uint)blur.Downscale << 32 | (uint)blur.Radius);
        if (_noting) _overlayBlurred = true;
        if (_recording)
        {
            _blurMet = true;
            return;
        }
        var keeps = _drawnKnown && _blurred is not null && _blurredOf == _drawn;
        if (!_drawing)
        {
            // A frame drawn only where it changed has no whole picture under the blur to read back.
            _blursKept &= keeps;
            TouchScreen();
            return;
        }
        EndTriangles();
        R.Rlgl.DrawRenderBatchActive();
        var target = new R.Rectangle(0, 0, R.Raylib.GetScreenWidth(), R.Raylib.GetScreenHeight());
        if (keeps)
        {
            DrawBlurred(_blurred!.Value, target);
            return;
        }
        var screen = R.Raylib.LoadImageFromScreen();
        try
        {
            var scale = Math.Max(1, blur.Downscale);
            var w = Math.Max(1, screen.Width / scale);
            var h = Math.Max(1, screen.Height / scale);
            R.Raylib.ImageResize(&screen, w, h);
            if (blur.Radius > 0) R.Raylib.ImageBlurGaussian(&screen, blur.Radius);
            var texture = R.Raylib.LoadTextureFromImage(screen);
            R.Raylib.SetTextureFilter(texture, R.TextureFilter.Bilinear);
            DrawBlurred(texture, target);
            if (_blurred is { } old) R.Raylib.UnloadTexture(old);
            _blurred = texture;
            // A picture the digest does not cover is blurred afresh next time.
            _blurredOf = _drawnKnown ? _drawn : ~_drawn;
        }
        finally
        {
            R.Raylib.UnloadImage(screen);
        }
    }

    private static void DrawBlurred(R.Texture2D texture, R.Rectangle target)
    {
        R.Raylib.DrawTexturePro(texture, new R.Rectangle(0, 0, texture.Width, texture.Height), target, Vector2.Zero, 0, R.Color.White);
        R.Rlgl.DrawRenderBatchActive();
    }

    internal const ulong Offset = 14695981039346656037UL;

    // FNV-style mixing of whole words: cheap, and a 64-bit digest makes a false match of two pictures negligible.
    internal static ulong Mixed(ulong digest, ulong value) => (digest ^ value) * 1099511628211UL;

    private void Mix(ulong value)
    {
        _drawn = Mixed(_drawn, value);
        _item = Mixed(_item, value);
    }

    private void Mix(ulong a, ulong b)
    {
        Mix(a);
        Mix(b);
    }

    private void Mix(float a, float b, float c, float d)
    {
        Mix((ulong)BitConverter.SingleToUInt32Bits(a) << 32 | BitConverter.SingleToUInt32Bits(b));
        Mix((ulong)BitConverter.SingleToUInt32Bits(c) << 32 | BitConverter.SingleToUInt32Bits(d));
    }

    private void Mix(ulong a, float b, float c, float d, float e)
    {
        Mix(a);
        Mix(b, c, d, e);
    }

    // rlgl keeps one draw mode and texture per draw call: a change of mode opens a draw with the default texture, a
    // change of texture one with the quad mode. So a triangle run sets its mode first, then its texture, and is
    // closed by an empty quad draw with the default texture, the state Raylib's own quads start from. No flush is
    // needed: each flush is a pass of the software rasteriser over the whole frame.
    private void BeginTriangles(uint texture)
    {
        if (_trianglesOpen && _texture == texture) return;
        EndTriangles();
        R.Rlgl.Begin(R.DrawMode.Triangles);
        R.Rlgl.SetTexture(texture);
        _trianglesOpen = true;
        _texture = texture;
    }

    private void EndTriangles()
    {
        if (!_trianglesOpen) return;
        R.Rlgl.End();
        R.Rlgl.SetTexture(0);
        R.Rlgl.Begin(R.DrawMode.Quads);
        R.Rlgl.End();
        _trianglesOpen = false;
    }

    /// <param name="alpha">The alpha of the groups above; the tint's own alpha is in <paramref name="tint"/>.</param>
    private void DrawLabel(Canvas canvas, Label label, Matrix4x4 m, EColor tint, float alpha)
    {
        if (_drawing) EndTriangles();
        var layout = label.Layout;
        foreach (var glyph in layout.Glyphs)
        {
            var origin = canvas.WorldToScreen(Vector3.Transform(new Vector3(glyph.Baseline, 0), m));
            var up = canvas.WorldToScreen(Vector3.Transform(new Vector3(glyph.Baseline + Vector2.UnitY, 0), m));
            var pixelsPerUnit = Vector2.Distance(origin, up);
            var size = glyph.Size * pixelsPerUnit;
            if (size < 1f) continue;
            var font = FontFor(glyph.Face, size);
            var metrics = glyph.Face.Metrics;
            var color = ToRaylib(glyph.Color * tint, alpha);
            var topLeft = new Vector2(origin.X, _screenH - origin.Y - metrics.Ascent * size);
            if (_drawing) R.Raylib.DrawTextCodepoint(font, glyph.Codepoint, topLeft, size, color);
            // A glyph's quad lies within its size around its top-left, with the bold pass one pixel over and more.
            if (Measuring) Touch(topLeft.X - size, topLeft.Y - size, topLeft.X + 2 * size + 2, topLeft.Y + 2 * size);
            Mix((ulong)(uint)glyph.Codepoint << 32 | font.Texture.Id, topLeft.X, topLeft.Y, size, glyph.SyntheticBold ? 1f : 0f);
            Mix((uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24));
            // Faces without a bold file are emboldened by a second pass one pixel over.
            if (glyph.SyntheticBold && _drawing) R.Raylib.DrawTextCodepoint(font, glyph.Codepoint, topLeft + new Vector2(MathF.Max(1, size / 24), 0), size, color);
        }
    }

    private void DrawCaret(Canvas canvas, InputField field, Label label, Matrix4x4 m)
    {
        if (!field.IsFocused) return;
        Unknown();
        if (Measuring) TouchScreen();
        if (!_drawing) return;
        var layout = label.Layout;
        var carets = layout.CaretPositions;
        if (carets.Count == 0) return;
        var size = layout.FontSizeUsed;
        var metrics = label.Font.Metrics;
        if (field.HasSelection)
        {
            var a = Math.Clamp(Math.Min(field.SelectionAnchorPosition, field.SelectionFocusPosition), 0, carets.Count - 1);
            var b = Math.Clamp(Math.Max(field.SelectionAnchorPosition, field.SelectionFocusPosition), 0, carets.Count - 1);
            for (var i = a; i < b; i++)
            {
                var left = carets[i];
                var right = i + 1 < carets.Count && layout.CaretLines[i + 1] == layout.CaretLines[i] ? carets[i + 1] : left + new Vector2(size * 0.3f, 0);
                Quad(canvas, m, new Vector2(left.X, left.Y - metrics.Descent * size), new Vector2(right.X, left.Y + metrics.Ascent * size), new R.Color(80, 140, 255, 110));
            }
        }
        if (!field.CaretVisible) return;
        var p = carets[Math.Clamp(field.CaretPosition, 0, carets.Count - 1)];
        Quad(canvas, m, new Vector2(p.X, p.Y - metrics.Descent * size), new Vector2(p.X + field.CaretWidth, p.Y + metrics.Ascent * size), new R.Color(EColor.ToByte(label.Color.R), EColor.ToByte(label.Color.G), EColor.ToByte(label.Color.B), (byte)255));
    }

    private void Quad(Canvas canvas, Matrix4x4 m, Vector2 min, Vector2 max, R.Color color)
    {
        Vector2 S(float x, float y)
        {
            var p = canvas.WorldToScreen(Vector3.Transform(new Vector3(x, y, 0), m));
            return new Vector2(p.X, _screenH - p.Y);
        }
        var a = S(min.X, min.Y);
        var b = S(min.X, max.Y);
        var c = S(max.X, max.Y);
        var d = S(max.X, min.Y);
        BeginTriangles(R.Rlgl.GetTextureIdDefault());
        R.Rlgl.CheckRenderBatchLimit(6);
        foreach (var p in new[] { a, b, c, c, d, a })
        {
            R.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            R.Rlgl.TexCoord2f(0, 0);
            R.Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void SetScissor(Rect? clip, bool force = false)
    {
        if (_scissor == clip && !force) return;
        EndTriangles();
        if (_scissor is not null || force) R.Raylib.EndScissorMode();
        _scissor = clip;
        int x0 = int.MinValue, y0 = int.MinValue, x1 = int.MaxValue, y1 = int.MaxValue;
        if (clip is { } r)
        {
            // Raylib counts scissor rows from the top.
            x0 = (int)MathF.Floor(r.X);
            y0 = (int)MathF.Floor(_screenH - r.YMax);
            x1 = (int)MathF.Ceiling(r.XMax);
            y1 = (int)MathF.Ceiling(_screenH - r.Y);
        }
        if (_limit is { } l)
        {
            x0 = Math.Max(x0, (int)l.X);
            y0 = Math.Max(y0, (int)l.Y);
            x1 = Math.Min(x1, (int)l.XMax);
            y1 = Math.Min(y1, (int)l.YMax);
        }
        else if (clip is null) return;
        R.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private R.Font FontFor(EFont face, float pixelSize)
    {
        if (face.FilePath is not { } path) return R.Raylib.GetFontDefault();
        var baseSize = s_baseSizes[^1];
        foreach (var s in s_baseSizes)
            if (s >= pixelSize) { baseSize = s; break; }
        if (_fonts.TryGetValue((path, baseSize), out var font)) return font;
        font = R.Raylib.LoadFontEx(path, baseSize, s_codepoints, s_codepoints.Length);
        if (font.Texture.Id == 0)
        {
            EngineLog.Warning($"The font '{path}' could not be loaded for drawing; the built-in font stands in.");
            font = R.Raylib.GetFontDefault();
        }
        else R.Raylib.SetTextureFilter(font.Texture, R.TextureFilter.Bilinear);
        _fonts[(path, baseSize)] = font;
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        for (var c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x25B2, 0x25BC });
        return list.ToArray();
    }

    private static R.Color ToRaylib(EColor c, float alpha) => new(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A * alpha));

    public void Dispose()
    {
        if (_clipboard is not null && ReferenceEquals(InputField.SystemClipboard, _clipboard)) InputField.SystemClipboard = null;
        if (_ownsTextures) _textures.Dispose();
        if (_blurred is { } kept) R.Raylib.UnloadTexture(kept);
        _blurred = null;
        foreach (var program in _effects.Values)
            if (program is { } p) R.Raylib.UnloadShader(p.Shader);
        _effects.Clear();
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != R.Raylib.GetFontDefault().Texture.Id) R.Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
