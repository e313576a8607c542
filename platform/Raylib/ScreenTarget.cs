using System.Numerics;
using Platform.Engine.Rendering;
using R = Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// A picture the size of the screen, drawn once and shown on the frames after it: the whole frame while the cameras
/// only clear, or the interface alone over a 3D scene. Either way each frame that keeps it shows it again instead
/// of drawing it, which on a software rasteriser costs only the pixels shown.
/// </summary>
internal sealed class ScreenTarget : IDisposable
{
    private R.RenderTexture2D? _target;

    /// <summary>The target at this size (made again when the screen's size changed).</summary>
    /// <param name="created">Whether it is new, so it holds no picture yet.</param>
    public R.RenderTexture2D Get(int width, int height, out bool created)
    {
        created = false;
        if (_target is { } current && current.Texture.Width == width && current.Texture.Height == height) return current;
        Dispose();
        created = true;
        var target = R.Raylib.LoadRenderTexture(width, height);
        _target = target;
        return target;
    }

    /// <summary>Replaces the screen's pixels with the picture's, whatever its alpha; only inside the part when given.</summary>
    public static void Copy(R.RenderTexture2D frame, int screenW, int screenH, Rect? part)
    {
        if (part is { } p)
        {
            // Whole pixels around the part: what lies outside it is the same in the frame and the back buffer.
            int x0 = Math.Max(0, (int)MathF.Floor(p.X)), y0 = Math.Max(0, (int)MathF.Floor(p.Y));
            int x1 = Math.Min(screenW, (int)MathF.Ceiling(p.XMax)), y1 = Math.Min(screenH, (int)MathF.Ceiling(p.YMax));
            R.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        R.Rlgl.DisableColorBlend();
        // Render textures are stored upside down: the source rectangle's negative height flips them back.
        R.Raylib.DrawTexturePro(frame.Texture, new R.Rectangle(0, 0, frame.Texture.Width, -frame.Texture.Height), new R.Rectangle(0, 0, screenW, screenH),
            Vector2.Zero, 0f, R.Color.White);
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableColorBlend();
        if (part is not null) R.Raylib.EndScissorMode();
    }

    /// <summary>
    /// Starts drawing a picture that will be laid over others: cleared to nothing, and every draw's colour kept
    /// multiplied by the alpha it covers, so laying it over a screen in one draw gives what drawing it there would.
    /// </summary>
    public static void BeginOverlay(R.RenderTexture2D target)
    {
        R.Rlgl.DrawRenderBatchActive();
        R.Raylib.BeginTextureMode(target);
        R.Raylib.ClearBackground(new R.Color(0, 0, 0, 0));
        // GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA for colour; GL_ONE, GL_ONE_MINUS_SRC_ALPHA for alpha; GL_FUNC_ADD.
        R.Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        R.Raylib.BeginBlendMode(R.BlendMode.CustomSeparate);
    }

    public static void EndOverlay()
    {
        R.Raylib.EndBlendMode();
        R.Raylib.EndTextureMode();
    }

    /// <summary>Lays an overlay picture over the screen in the cells marked (rows of cells from the top).</summary>
    public static void Lay(R.RenderTexture2D overlay, CellMask cells)
    {
        var texture = overlay.Texture;
        float w = texture.Width, h = texture.Height;
        R.Rlgl.DrawRenderBatchActive();
        R.Raylib.BeginBlendMode(R.BlendMode.AlphaPremultiply);
        R.Rlgl.DisableBackfaceCulling();
        R.Rlgl.SetTexture(texture.Id);
        R.Rlgl.Begin(R.DrawMode.Quads);
        R.Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var (x0, y0, x1, y1) in cells.Runs((int)w, (int)h))
        {
            // The texture's rows run bottom-up; each screen pixel takes its own texel.
            float u0 = x0 / w, u1 = x1 / w, v0 = 1f - y0 / h, v1 = 1f - y1 / h;
            R.Rlgl.CheckRenderBatchLimit(4);
            R.Rlgl.TexCoord2f(u0, v0); R.Rlgl.Vertex2f(x0, y0);
            R.Rlgl.TexCoord2f(u0, v1); R.Rlgl.Vertex2f(x0, y1);
            R.Rlgl.TexCoord2f(u1, v1); R.Rlgl.Vertex2f(x1, y1);
            R.Rlgl.TexCoord2f(u1, v0); R.Rlgl.Vertex2f(x1, y0);
        }
        R.Rlgl.End();
        R.Rlgl.SetTexture(0);
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableBackfaceCulling();
        R.Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (_target is { } old) R.Raylib.UnloadRenderTexture(old);
        _target = null;
    }
}

/// <summary>The cells of a screen something was drawn in, so a picture laid over the screen covers only those.</summary>
internal sealed class CellMask
{
    public const int Size = 32;
    private bool[] _cells = Array.Empty<bool>();
    private int _columns, _rows;
    private readonly List<(int X0, int Y0, int X1, int Y1)> _runs = new();

    public void Clear(int width, int height)
    {
        _columns = (width + Size - 1) / Size;
        _rows = (height + Size - 1) / Size;
        if (_cells.Length < _columns * _rows) _cells = new bool[_columns * _rows];
        else Array.Clear(_cells, 0, _columns * _rows);
    }

    /// <summary>Marks the cells a box of screen pixels (from the top-left) touches.</summary>
    public void Mark(float minX, float minY, float maxX, float maxY)
    {
        if (!(minX <= maxX && minY <= maxY)) return;
        int c0 = Math.Max(0, (int)MathF.Floor(minX - 1) / Size), c1 = Math.Min(_columns - 1, (int)Math.Min(int.MaxValue / 2, MathF.Ceiling(maxX + 1)) / Size);
        int r0 = Math.Max(0, (int)MathF.Floor(minY - 1) / Size), r1 = Math.Min(_rows - 1, (int)Math.Min(int.MaxValue / 2, MathF.Ceiling(maxY + 1)) / Size);
        if (maxX < 0 || maxY < 0) return;
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++) _cells[r * _columns + c] = true;
    }

    /// <summary>The marked cells as rectangles of screen pixels that do not overlap: runs along each row.</summary>
    public List<(int X0, int Y0, int X1, int Y1)> Runs(int width, int height)
    {
        _runs.Clear();
        for (var r = 0; r < _rows; r++)
        {
            var c = 0;
            while (c < _columns)
            {
                if (!_cells[r * _columns + c]) { c++; continue; }
                var start = c;
                while (c < _columns && _cells[r * _columns + c]) c++;
                _runs.Add((start * Size, r * Size, Math.Min(width, c * Size), Math.Min(height, (r + 1) * Size)));
            }
        }
        return _runs;
    }
}
