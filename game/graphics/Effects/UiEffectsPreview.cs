/*
 * Sets up a scene that shows each interface effect in its own area and lets it be switched while
 * running. Build creates the camera, canvas and components and applies the starting switches;
 * Toggle then flips one effect by name, and Status reads the current values back from the
 * components. Areas are given from the window's top-left, while the scene counts from the
 * bottom-left, so Build turns each y around with the window height. Build must come before Toggle,
 * Status and Dispose, which use the components it stores.
 */
using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Brask.Game.Graphics.Previews;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// The interface effects side by side: a gradient image, an arrow beside its vertically flipped copy (on the canvas),
/// a radial fill at a quarter and a sprite counter showing 1200 (world-space meshes under a pixel-sized camera); below
/// them the colour effects: stripes turned in hue, a panel with a glare sweeping across it and a greyed group.
/// </summary>
public sealed class UiEffectsPreview : IGraphicsPreview
{
    /// <summary>Window rectangles (from the top-left, at 1280 × 720) of what the preview shows.</summary>
    public static readonly Rect GradientArea = new(100, 220, 200, 200);
    public static readonly Rect ArrowArea = new(400, 292, 128, 128);
    public static readonly Rect FlippedArrowArea = new(560, 292, 128, 128);
    /// <summary>
    /// Shares its vertical centre with the counter: 220 + 200 / 2 and 290 + 60 / 2 both give 320
    /// from the top.
    /// </summary>
    public static readonly Rect RadialArea = new(750, 220, 200, 200);
    /// <summary>The counter's right edge and its digit cells' size and gap (digits run leftwards from the edge).</summary>
    public const float CounterRight = 1200, CounterTop = 290, DigitWidth = 36, DigitHeight = 60, DigitGap = 8;
    public const int CounterValue = 1200;
    public const float RadialFill = 0.25f;
    public static readonly Rect HsvArea = new(100, 480, 240, 160);
    public static readonly Rect GlareArea = new(420, 480, 240, 160);
    public static readonly Rect SaturateArea = new(740, 480, 240, 160);
    /// <summary>
    /// In degrees; the switched-off state is a hue of 0.
    /// </summary>
    public const float HueTurn = 120f;

    private GradientMeshEffect _gradient = null!;
    private FlipMeshEffect _flip = null!;
    private SimpleSpriteRenderer _radial = null!;
    private SpritesCounter _counter = null!;
    private HSV _hsv = null!;
    private Image _glareImage = null!;
    private UIGlareEffect _glare = null!;
    private UISaturateGroup _saturate = null!;
    /// <summary>
    /// Window height in pixels, used to turn top-based y values into bottom-based ones. Build sets
    /// it before placing anything.
    /// </summary>
    private int _height = 720;

    public string Name => "ui-effects";

    /// <summary>
    /// The same names are looked up in Build's enabled set and in Toggle's switch, so a renamed
    /// entry must change in all three places.
    /// </summary>
    public IReadOnlyList<string> Toggles => ["gradient", "flip", "radial", "counter", "hsv", "glare", "saturate"];

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        // A screen without a size falls back to 1280 × 720. The areas are not scaled: in a larger
        // window they keep their pixel size and their distance from the top-left.
        _height = world.Screen.Height > 0 ? world.Screen.Height : 720;
        var width = world.Screen.Width > 0 ? world.Screen.Width : 1280;
        // One world unit per window pixel, from the bottom-left: the camera the sprite meshes are drawn for.
        var camera = new SceneObject("PixelCamera").AddComponent<Camera>();
        (camera.Orthographic, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane) = (true, _height / 2f, 0.1f, 20f);
        // An orthographic size of half the height shows the full height: at 1280 × 720 the camera
        // sits at (640, 360) and sees y from 0 to 720. At z = -5 with clip planes 0.1 and 20, the
        // meshes at z = 0 are in range.
        camera.Transform.Position = new Vector3(width / 2f, _height / 2f, -5f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromBytes(24, 26, 34, 255);
        var canvas = UiObjects.CreateCanvas("EffectsCanvas");
        var root = canvas.SceneObject.GetComponent<RectTransform>()!;

        var gradientImage = Place(root, "Gradient", GradientArea).SceneObject.AddComponent<Image>();
        _gradient = gradientImage.SceneObject.AddComponent<GradientMeshEffect>();
        _gradient.Enabled = enabled.Contains("gradient");

        var arrow = Place(root, "Arrow", ArrowArea).SceneObject.AddComponent<Image>();
        arrow.Sprite = BuiltinSprites.Arrow;
        var flipped = Place(root, "FlippedArrow", FlippedArrowArea).SceneObject.AddComponent<Image>();
        flipped.Sprite = BuiltinSprites.Arrow;
        _flip = flipped.SceneObject.AddComponent<FlipMeshEffect>();
        _flip.FlipVertically = enabled.Contains("flip");

        // The area's centre (850, 320) from the top becomes y = 720 - 320 = 400 in the scene, and
        // the area's size goes into the object's scale.
        _radial = MeshObject<SimpleSpriteRenderer>("Radial", new Vector3(RadialArea.Center.X, _height - RadialArea.Center.Y, 0), new Vector3(RadialArea.Width, RadialArea.Height, 1));
        _radial.mode = SimpleSpriteRenderer.SpriteMode.Radial360Filled;
        _radial.color = new Color(1f, 0.6f, 0.1f, 1f);
        _radial.fillAmount = enabled.Contains("radial") ? RadialFill : 1f;

        // Scale stays one here, as the digit size comes from _scale below. The x position is the
        // right edge of the last digit.
        _counter = MeshObject<SpritesCounter>("Counter", new Vector3(CounterRight, _height - CounterTop - DigitHeight / 2, 0), Vector3.One);
        _counter._digits = DigitSprites();
        // Digit sprites are 12 pixels wide, so 36 / 12 = 3 and their 20 rows come out 60 high,
        // matching DigitHeight.
        _counter._scale = DigitWidth / 12f;
        _counter._spacing = DigitGap;
        // Right alignment adds no shift, so 1200 fills 4 * 36 + 3 * 8 = 168 units, from x = 1032
        // to 1200.
        _counter.alignment = SpritesCounter.Alignment.AlignRight;
        _counter.color = new Color(0.4f, 1f, 0.5f, 1f);
        _counter.count = enabled.Contains("counter") ? CounterValue : 0;
        // The sprites, scale and spacing are plain fields, and a count of 0 equals the starting
        // value, so the setters alone might not ask for a mesh.
        _counter.SetDirty();

        var stripes = Place(root, "Stripes", HsvArea).SceneObject.AddComponent<RawImage>();
        stripes.Texture = Stripes();
        _hsv = stripes.SceneObject.AddComponent<HSV>();
        (_hsv.sprite, _hsv.material) = (stripes, new Material(UiColourShaders.HsvShaderName, "HSV"));
        _hsv.Hue = enabled.Contains("hsv") ? HueTurn : 0f;

        // Built inactive: the effects take their materials as they wake or are enabled.
        var panel = Place(root, "GlarePanel", GlareArea).SceneObject;
        panel.SetActive(false);
        _glareImage = panel.AddComponent<Image>();
        _glareImage.Color = new Color(0.25f, 0.3f, 0.45f, 1f);
        _glare = panel.AddComponent<UIGlareEffect>();
        _glare.materialGlare = new Material(UiColourShaders.GlareShaderName, "Glare");
        // By the glare shader, half width 0.12, strength 0.9 and starting phase 0.4, which puts
        // the band's centre at 0.2 * 1.6 - 0.3 = 0.02, near the start of the diagonal. At speed 1
        // a full sweep takes two seconds.
        _glare.materialGlare.SetVector(UIGlareEffect.GlareParams, new Vector4(0.12f, 0.9f, 0.4f, 0f));
        panel.SetActive(true);
        // Has to follow the activation, since the effect's Awake assigns its material to the
        // image. The copy stays in materialGlare, from where Toggle can put it back.
        if (!enabled.Contains("glare")) _glareImage.Material = null;

        var group = Place(root, "SaturateGroup", SaturateArea).SceneObject;
        // UISaturateGroup reads its graphics and copies its material in OnEnable, so both must be
        // assigned before the group becomes active.
        group.SetActive(false);
        // Each image takes half of the area, 120 × 160; the right one starts at x = 120 inside the
        // group.
        var half = new Vector2(SaturateArea.Width / 2, SaturateArea.Height);
        var left = UiObjects.Create("Orange", group.GetComponent<RectTransform>()!).Place(Vector2.Zero, Vector2.Zero, half, Vector2.Zero).SceneObject.AddComponent<Image>();
        left.Color = new Color(1f, 0.5f, 0.1f, 1f);
        var right = UiObjects.Create("Green", group.GetComponent<RectTransform>()!).Place(Vector2.Zero, new Vector2(half.X, 0), half, Vector2.Zero).SceneObject.AddComponent<Image>();
        right.Color = new Color(0.1f, 0.9f, 0.3f, 1f);
        _saturate = group.AddComponent<UISaturateGroup>();
        _saturate.graphics = [left, right];
        _saturate.material = new Material(UiColourShaders.SaturateShaderName, "Saturate");
        // Takes effect in the group's first Update, as its last applied value starts at -1 and so
        // differs from both settings.
        _saturate.Saturate = enabled.Contains("saturate") ? 0f : 1f;
        group.SetActive(true);
    }

    /// <summary>Red, green and blue bands side by side.</summary>
    private static Texture2D Stripes()
    {
        var texture = new Texture2D(48, 8, "Stripes");
        Color[] bands = [new(0.9f, 0.1f, 0.1f), new(0.1f, 0.8f, 0.1f), new(0.1f, 0.2f, 0.9f)];
        // Integer division picks the band: x from 0 to 15 gives 0, 16 to 31 gives 1 and 32 to 47
        // gives 2.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 48; x++) texture.SetPixel(x, y, bands[x / 16]);
        texture.Apply();
        return texture;
    }

    // A canvas rectangle at a window rectangle given from the top-left.
    private RectTransform Place(RectTransform root, string name, Rect area) =>
        UiObjects.Create(name, root).Place(Vector2.Zero, new Vector2(area.X, _height - area.YMax), area.Size, Vector2.Zero);

    /// <summary>
    /// The component is added last, so the mesh filter and a renderer with its material are already
    /// there when it starts.
    /// </summary>
    private static T MeshObject<T>(string name, Vector3 position, Vector3 scale) where T : BaseCustomMeshRenderer, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>().SharedMaterial = BaseCustomMeshRenderer.CreateMaterial(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        return obj.AddComponent<T>();
    }

    /// <summary>Ten seven-segment digits of 12 × 20 pixels on one texture, one unit per pixel.</summary>
    public static Sprite?[] DigitSprites()
    {
        // Segments a b c d e f g per digit.
        string[] lit = ["abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg"];
        // Ten cells of 12 pixels side by side; one shared texture is needed because SpritesCounter
        // takes its main texture from digit 0.
        var texture = new Texture2D(120, 20, "Digits");
        for (var d = 0; d < 10; d++)
            for (var y = 0; y < 20; y++)
                for (var x = 0; x < 12; x++)
                {
                    // A pixel is lit if any of the digit's segments covers it, with y counted from
                    // the bottom. Digit 1 is "bc", so only columns 9 and 10 are lit, from row 2 to
                    // 17. Columns 0 and 11 stay clear in each cell, which keeps neighbouring
                    // digits apart on the texture.
                    var on = lit[d].Any(s => s switch
                    {
                        'a' => y is 16 or 17 && x is >= 2 and <= 9,
                        'g' => y is 9 or 10 && x is >= 2 and <= 9,
                        'd' => y is 2 or 3 && x is >= 2 and <= 9,
                        'f' => x is 1 or 2 && y is >= 10 and <= 17,
                        'b' => x is 9 or 10 && y is >= 10 and <= 17,
                        'e' => x is 1 or 2 && y is >= 2 and <= 10,
                        'c' => x is 9 or 10 && y is >= 2 and <= 10,
                        _ => false,
                    });
                    texture.SetPixel(d * 12 + x, y, on ? Color.White : Color.Clear);
                }
        texture.Apply();
        // The pivot is the cell's middle, which AddDigit relies on when it moves a sprite by half
        // its width. At one pixel per unit, the width is 12 before scaling.
        return Enumerable.Range(0, 10).Select(d => (Sprite?)Sprite.Create(texture, new Rect(d * 12, 0, 12, 20), new Vector2(0.5f, 0.5f), 1f, default, "Digit " + d)).ToArray();
    }

    /// <summary>
    /// A name outside the list matches no case and changes nothing.
    /// </summary>
    public void Toggle(string name)
    {
        switch (name)
        {
            case "gradient":
                _gradient.Enabled = !_gradient.Enabled;
                // The gradient alters the image's mesh, so the image is asked to rebuild its
                // vertices for the new state to show.
                _gradient.GetComponent<Graphic>()!.SetVerticesDirty();
                break;
            case "flip":
                _flip.FlipVertically = !_flip.FlipVertically;
                break;
            case "radial":
                // Anything below a full circle counts as on and goes to 1; a full one goes back to
                // the quarter.
                _radial.fillAmount = _radial.fillAmount < 1f ? 1f : RadialFill;
                break;
            case "counter":
                _counter.count = _counter.count == 0 ? CounterValue : 0;
                break;
            case "hsv":
                _hsv.Hue = _hsv.Hue == 0f ? HueTurn : 0f;
                break;
            case "glare":
                // Only the image's material is swapped. The effect keeps advancing its copy
                // meanwhile, so the glare returns at a later phase instead of where it left off.
                _glareImage.Material = _glareImage.Material is null ? _glare.materialGlare : null;
                break;
            case "saturate":
                // Sets the target only; the group's next Update recolours the texts and the
                // material.
                _saturate.Saturate = _saturate.Saturate < 0.5f ? 1f : 0f;
                break;
        }
    }

    /// <summary>
    /// An iterator, so the values are read as the lines are enumerated, not when the method is
    /// called.
    /// </summary>
    public IEnumerable<string> Status()
    {
        yield return $"1 gradient: {(_gradient.Enabled ? "on" : "off")}   2 flip: {(_flip.FlipVertically ? "on" : "off")}";
        yield return $"3 radial fill {_radial.fillAmount:0.00} ({_radial.cuttedDegrees} degrees cut)   4 counter {_counter.count}";
        yield return $"5 hue {_hsv.Hue:0}   6 glare: {(_glareImage.Material is null ? "off" : "on")}   7 saturation {_saturate.Saturate:0.0}";
    }

    /// <summary>
    /// Nothing to advance here: the glare steps on its own frame subscription and the saturation
    /// group in its own Update.
    /// </summary>
    public void Update(float deltaTime)
    {
    }

    // The engine's frame renderer draws the sprite meshes and the canvas, as the game's would.
    public bool DrawsThroughEngine => true;

    public void Draw(int width, int height)
    {
    }

    public void Dispose()
    {
        // What the last frame showed, for the log (the harness writes the status once, before the first frame).
        EngineLog.Info("Ui effects preview at the end: " + string.Join(", ", Status()));
    }
}
