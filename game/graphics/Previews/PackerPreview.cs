/*
 * Shows how the post-process program lays out its uber textures for a chosen set of effects. Build
 * puts a configuration on a scene object and adds one settings component per enabled effect, so a
 * component's presence is that effect's on/off state. Toggle adds or removes the component and
 * raises a dirty flag; the next Update then builds a new program, whose texture manager Status and
 * Draw read. Build must run before Toggle, Status and Update, which work on the configuration it
 * creates.
 */
using Brask.Game.Graphics.PostEffects;
using Platform.Engine;
using Platform.Engine.Rendering;
using R = Raylib_cs;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// The post stack's uber textures: the cells the rectangle packer gave every intermediate texture of the chosen
/// effects, drawn as rectangles (parity 0 on the left, parity 1 on the right) with their sizes.
/// </summary>
public sealed class PackerPreview : IGraphicsPreview
{
    private static readonly IReadOnlyList<(string Name, Type Settings)> Effects =
    [
        ("bloom", typeof(BloomPostEffectSettings)),
        ("blur", typeof(BlurPostEffectSettings)),
        ("depth-of-field", typeof(DepthOfFieldPostEffectSettings)),
    ];

    private PostProcessProgram? _program;
    private PostProcessConfiguration _configuration = null!;
    /// <summary>
    /// Starts true so that the first Update makes a program without waiting for a toggle.
    /// </summary>
    private bool _dirty = true;

    public string Name => "packer";

    public IReadOnlyList<string> Toggles => Effects.Select(e => e.Name).ToList();

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        var owner = new SceneObject("PackerConfiguration");
        _configuration = owner.AddComponent<PostProcessConfiguration>();
        foreach (var (name, type) in Effects)
            if (enabled.Contains(name)) owner.AddComponent(type);
    }

    public void Toggle(string name)
    {
        // A name that is not in the list makes First throw.
        var type = Effects.First(e => e.Name == name).Settings;
        if (_configuration.SceneObject.GetComponent(type) is { } present) EngineObject.DestroyImmediate(present);
        else _configuration.SceneObject.AddComponent(type);
        _configuration.MarkChanged();
        _dirty = true;
    }

    public IEnumerable<string> Status()
    {
        foreach (var (name, type) in Effects) yield return $"{Effects.ToList().FindIndex(e => e.Name == name) + 1} {name}: {(_configuration.SceneObject.GetComponent(type) is null ? "off" : "on")}";
        if (_program is null) yield break;
        foreach (var uber in _program.renderTextureManager.uberTextures)
            yield return $"uber {uber.renderTexture?.Width}x{uber.renderTexture?.Height}, {uber.cellCount} cells";
    }

    public void Update(float deltaTime)
    {
        if (!_dirty) return;
        // The old program gives up its resources before the field that holds it is overwritten.
        _program?.DestroyResources();
        _program = new PostProcessProgram(PostShaders.Find(PostShaders.Compose), _configuration, null);
        _dirty = false;
        // Effect lines start with a digit, so the prefix lets only the texture lines into the log.
        foreach (var line in Status().Where(l => l.StartsWith("uber", StringComparison.Ordinal))) EngineLog.Info("Packer preview: " + line);
    }

    public void Draw(int width, int height)
    {
        if (_program is null) return;
        Gpu.Current.SetTarget(null);
        R.Rlgl.Viewport(0, 0, width, height);
        var ubers = _program.renderTextureManager.uberTextures;
        // The left half: in a 1280x720 window it is 610x530 at (20, 170), and the second texture's
        // area runs from x 650 to 1260.
        var area = new R.Rectangle(20, 170, (width - 60) / 2f, height - 190);
        for (var u = 0; u < ubers.Count; u++)
        {
            var texture = ubers[u].renderTexture;
            if (texture is null) continue;
            // The smaller ratio fits both sides and keeps the shape: a 1024x512 texture takes
            // 0.596 and shows as about 610x305.
            var scale = MathF.Min(area.Width / texture.Width, area.Height / texture.Height);
            var x0 = area.X + u * (area.Width + 20);
            R.Raylib.DrawRectangleLines((int)x0, (int)area.Y, (int)(texture.Width * scale), (int)(texture.Height * scale), R.Color.Gray);
            for (var c = 0; c < ubers[u].cellCount; c++)
            {
                var cell = ubers[u].GetCellRect(c);
                // Cells are fractions of the texture, so a width of 0.5 in 1024 texels is labelled
                // 512, whatever the drawing scale.
                var rect = new R.Rectangle(x0 + cell.X * texture.Width * scale, area.Y + cell.Y * texture.Height * scale,
                    cell.Width * texture.Width * scale, cell.Height * texture.Height * scale);
                var colour = Palette[c % Palette.Length];
                R.Raylib.DrawRectangleRec(rect, new R.Color(colour.R, colour.G, colour.B, (byte)90));
                R.Raylib.DrawRectangleLinesEx(rect, 2, colour);
                R.Raylib.DrawText($"{(int)MathF.Round(cell.Width * texture.Width)}x{(int)MathF.Round(cell.Height * texture.Height)}", (int)rect.X + 4, (int)rect.Y + 4, 16, R.Color.White);
            }
        }
    }

    private static readonly R.Color[] Palette = [R.Color.Orange, R.Color.SkyBlue, R.Color.Lime, R.Color.Pink, R.Color.Gold, R.Color.Violet];

    public void Dispose() => _program?.DestroyResources();
}
