/*
 * Checks text layout, rich text, font metrics and the meshes that images and custom graphics
 * build. The layout tests call TextGenerator directly with a fixed-metric font, so their numbers
 * can be worked out by hand. The image tests add a graphic to the fixture's canvas, set its
 * properties and read Mesh, whose positions are relative to the middle of the graphic. Most of
 * them need no step, because reading Mesh already reflects the new settings.
 */
using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

public sealed class TextAndImageTests : IDisposable
{
    /// <summary>
    /// At size 10 each character is 5 wide, a line is 11.5 high and its baseline lies 8 below its
    /// top. The expected numbers in the layout tests rest on these.
    /// </summary>
    private static readonly Font Fixed = new("Fixed", FixedFontMetrics.Instance);
    private readonly UiFixture _ui = new(800, 600);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Common settings at size 10. Tests that need others change a copy with a with-expression.
    /// </summary>
    private static TextGenerationSettings Settings(float w, float h, TextAnchor align = TextAnchor.UpperLeft) => new()
    {
        Font = Fixed,
        FontSize = 10,
        Alignment = align,
        Rect = new Rect(0, 0, w, h),
    };

    [Fact]
    public void Words_wrap_at_the_width_and_long_words_break()
    {
        // Each character is 5 wide at size 10: "hello world" is 55, the box 40.
        var layout = TextGenerator.Generate("hello world abcdefghijk", Settings(40, 100));
        // The eleven letters need 55, so the word breaks after eight, which fill the 40 exactly. A
        // space stays on the line that it ends.
        Assert.Equal(new[] { "hello ", "world ", "abcdefgh", "ijk" }, layout.Lines.Select(l => Slice("hello world abcdefghijk", l)));
        Assert.Equal(40, layout.Width, 3);
        Assert.Equal(4 * 11.5f, layout.Height, 3);
    }

    /// <summary>
    /// EndChar is exclusive, so it can serve directly as the end of the range.
    /// </summary>
    private static string Slice(string s, TextLine l) => s[l.StartChar..l.EndChar];

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 100 - 8)]
    [InlineData(TextAnchor.MiddleCenter, 35, 50 + 11.5f / 2 - 8)]
    [InlineData(TextAnchor.LowerRight, 70, 11.5f - 8)]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor align, float x, float baseline)
    {
        var layout = TextGenerator.Generate("abcdef", Settings(100, 100, align));
        Assert.Equal(x, layout.Glyphs[0].Baseline.X, 3);
        Assert.Equal(baseline, layout.Glyphs[0].Baseline.Y, 3);
    }

    [Fact]
    public void Vertical_truncation_drops_lines_that_do_not_fit_and_best_fit_shrinks()
    {
        // Two lines take 23 of the 25 available and a third would need 34.5. The line breaks
        // themselves yield no glyphs.
        var truncated = TextGenerator.Generate("a\nb\nc", Settings(100, 25));
        Assert.Equal(2, truncated.Lines.Count);
        Assert.True(truncated.Truncated);
        Assert.Equal(new[] { 'a', 'b' }, truncated.Glyphs.Select(g => (char)g.Codepoint));

        // Ten characters at half the font size each fill 50 at size 10. Overflow rules out
        // wrapping, which would let a larger size fit on several lines.
        var fit = TextGenerator.Generate("abcdefghij", Settings(50, 100) with { ResizeTextForBestFit = true, ResizeTextMinSize = 4, ResizeTextMaxSize = 40, HorizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Equal(10, fit.FontSizeUsed);
    }

    [Fact]
    public void Rich_text_tags_style_characters_and_unknown_tags_stay()
    {
        var layout = TextGenerator.Generate("<b>B</b><i>I</i><color=#ff0000>R</color><size=20>S</size><x>", Settings(500, 100));
        var glyphs = layout.Glyphs;
        // Known tags vanish from the glyphs, while the unknown one stays as three plain
        // characters.
        Assert.Equal("BIRS<x>", string.Concat(glyphs.Select(g => (char)g.Codepoint)));
        Assert.True(glyphs[0].SyntheticBold);
        Assert.True(glyphs[1].SyntheticItalic);
        Assert.Equal(Color.Red, glyphs[2].Color);
        Assert.Equal(20, glyphs[3].Size);
        // The first glyph after the closing size tag is back at the base size.
        Assert.Equal(10, glyphs[4].Size);
        // The matched b pair is removed. The unknown q tag and the closing i that was never opened
        // stay as text.
        Assert.Equal("a<q>c</i>", RichText.Strip("a<b><q>c</b></i>"));
        Assert.True(RichText.TryParseColor("#0f08", out var c));
        // In the short form each digit is doubled: 0, f, 0, 8 become 00, ff, 00, 88, the last
        // being alpha.
        Assert.Equal(Color.FromBytes(0, 255, 0, 0x88), c);
        Assert.False(RichText.TryParseColor("#12345", out _));
    }

    [Fact]
    public void The_system_font_is_read_with_its_real_metrics()
    {
        var path = Font.FindSystemFont();
        // Without fonts-dejavu-core the fixed metrics stand in (covered above); in CI the font is installed, so
        // a missing one is a failure there rather than a test that passes without checking anything.
        if (path is null)
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI installs fonts-dejavu-core, but no system font was found");
            return;
        }
        var metrics = TrueTypeFontMetrics.FromFile(path);
        Assert.Equal(2048, metrics.UnitsPerEm);
        Assert.True(metrics.HasGlyph('A') && metrics.HasGlyph('Ж') && metrics.HasGlyph('€'));
        // DejaVu Sans: 'i' is narrower than 'M', digits share one width.
        Assert.True(metrics.Advance('i') < metrics.Advance('M'));
        Assert.Equal(metrics.Advance('1'), metrics.Advance('8'), 5);
        // Ascent and descent are fractions of the font size that add up to one, give or take
        // rounding.
        Assert.InRange(metrics.Ascent + metrics.Descent, 0.999f, 1.001f);
        var bold = Font.Default.GetVariant(FontStyle.Bold);
        Assert.NotSame(Font.Default, bold);
        Assert.True(bold.Metrics.Advance('M') > Font.Default.Metrics.Advance('M'));
    }

    [Fact]
    public void A_damaged_font_file_fails_with_its_name()
    {
        // Twenty bytes have room for the 12 byte header of a TrueType file but not for a single 16
        // byte table record. The name is passed in only so that the error can show it.
        var e = Assert.Throws<InvalidDataException>(() => new TrueTypeFontMetrics(new byte[20], "broken.ttf"));
        Assert.Contains("broken.ttf", e.Message);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 100f)]
    public void Horizontal_fill_cuts_the_quad(FillMethod method, int origin, float amount, float xMin, float xMax)
    {
        var image = _ui.Add<Image>("Fill", new Vector2(400, 300), new Vector2(100, 50));
        image.Sprite = BuiltinSprites.White;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        // Adding 50 moves the centred range of -50 to 50 onto 0 to 100. A quarter is then 0 to 25
        // from origin 0 and 75 to 100 from origin 1.
        var xs = image.Mesh.Vertices.Select(v => v.Position.X + 50).ToList();
        Assert.Equal(xMin, xs.Min(), 3);
        Assert.Equal(xMax, xs.Max(), 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void Radial_fill_covers_its_share_of_the_rectangle(float amount)
    {
        var image = _ui.Add<Image>("Radial", new Vector2(400, 300), new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        var mesh = image.Mesh;
        var area = 0f;
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].Position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
            // Half the cross product of two sides is the triangle's area. The absolute value makes
            // the winding order irrelevant, and overlapping triangles would count twice and fail
            // the test.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        // A fan from the centre to the box edge: the share of the square is exact at quarter turns, close between.
        Assert.Equal(10000 * amount, area, 10000 * 0.03f);
    }

    [Fact]
    public void Sliced_images_keep_their_border_and_preserve_aspect_fits_inside()
    {
        var image = _ui.Add<Image>("Box", new Vector2(400, 300), new Vector2(200, 60));
        image.Sprite = BuiltinSprites.Box;
        image.Type = ImageType.Sliced;
        // Nine patches with four vertices each, none shared between neighbours.
        Assert.Equal(9 * 4, image.Mesh.Vertices.Count);
        var xs = image.Mesh.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToList();
        // The outer columns keep their 10 unit border and only the middle one stretches. The
        // preferred width of 20 is just the two borders.
        Assert.Equal(new[] { -100f, -90f, 90f, 100f }, xs);
        Assert.Equal(20, image.PreferredWidth, 3);

        var pic = _ui.Add<Image>("Pic", new Vector2(400, 300), new Vector2(200, 60));
        pic.Sprite = BuiltinSprites.Knob;
        pic.PreserveAspect = true;
        var w = pic.Mesh.Vertices.Max(v => v.Position.X) - pic.Mesh.Vertices.Min(v => v.Position.X);
        // The height of 60 is the tighter limit, so the square picture becomes 60 wide instead of
        // 200.
        Assert.Equal(60, w, 3);
    }

    [Fact]
    public void Atlases_from_resources_give_sprites_by_name()
    {
        // Registering has to come first, as the load below finds the atlas by its path in these
        // resources.
        BuiltinSprites.Register(_ui.World.Resources);
        var atlas = Resources.Load<SpriteAtlas>(BuiltinSprites.Folder + "/Atlas");
        Assert.NotNull(atlas);
        // The lookup ignores a "(Clone)" suffix and returns the shared sprite itself, not a copy.
        // An unknown name gives null.
        Assert.Same(BuiltinSprites.Checkmark, atlas!.GetSprite("Checkmark(Clone)"));
        Assert.Null(atlas.GetSprite("Nope"));
        var grid = SpriteAtlas.FromGrid("Grid", new Texture2D(64, 32), 32, 32, "cell");
        Assert.Equal(2, grid.SpriteCount);
        // Cells are numbered from zero after the prefix, so cell1 is the second one and starts at
        // x 32.
        Assert.Equal(new Rect(32, 0, 32, 32), grid.GetSprite("cell1")!.Rect);
        // The rectangle would reach 4 + 8 = 12 in a texture only 8 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(new Texture2D(8, 8), new Rect(4, 4, 8, 8), Vector2.Zero));
    }

    [Fact]
    public void Raw_images_map_their_uv_rect_custom_meshes_keep_their_triangles_and_materials_give_the_texture()
    {
        var texture = new Texture2D(64, 32, "Photo");
        var raw = _ui.Add<RawImage>("Raw", new Vector2(400, 300), new Vector2(100, 50));
        raw.Texture = texture;
        raw.UvRect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        var corners = raw.Mesh.Vertices.Select(v => (v.Position.X, v.Position.Y, v.Uv0.X, v.Uv0.Y)).ToArray();
        // The corners run lower left, upper left, upper right, lower right. The UV rectangle
        // starts at (0.25, 0.5) and is 0.5 wide and high, so it ends at (0.75, 1).
        Assert.Equal(new[] { (-50f, -25f, 0.25f, 0.5f), (-50f, 25f, 0.25f, 1f), (50f, 25f, 0.75f, 1f), (50f, -25f, 0.75f, 0.5f) }, corners);
        Assert.Same(texture, raw.MainTexture);
        raw.SetNativeSize();
        // Native size counts only the part of the texture shown: half of 64 by half of 32.
        Assert.Equal(new Vector2(32, 16), raw.RectTransform.Rect.Size);

        // A graphic of its own shape: its mesh is what it built, rebuilt when marked dirty, drawn with its material's texture.
        var fan = _ui.Add<Fan>("Fan", new Vector2(200, 200), new Vector2(80, 80));
        fan.Material = new Material { MainTexture = texture };
        Assert.Same(texture, fan.MainTexture);
        // Three blades need the centre and four rim points, and three indices each. Five blades
        // give 1 + 6 = 7 vertices and 15 indices.
        Assert.Equal((5, 9), (fan.Mesh.Vertices.Count, fan.Mesh.Indices.Count));
        fan.Blades = 5;
        // Blades is a plain property that tells nobody of a change, so the mesh has to be marked
        // dirty by hand.
        fan.SetVerticesDirty();
        Assert.Equal((7, 15), (fan.Mesh.Vertices.Count, fan.Mesh.Indices.Count));
        // An empty helper has no vertices, so indices 0 to 2 are out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexHelper().AddTriangle(0, 1, 2));

        // An invisible touch area has no mesh but still takes the click.
        var area = _ui.Add<InvisibleGraphic>("Area", new Vector2(600, 100), new Vector2(60, 60));
        var clicks = 0;
        area.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // The new area is stepped once before the click, so that it can be hit.
        _ui.Step();
        Assert.Empty(area.Mesh.Vertices);
        _ui.Click(new Vector2(600, 100));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Line_spacing_multiplies_the_distance_between_lines(float spacing)
    {
        var layout = TextGenerator.Generate("a\nb", Settings(100, 100) with { LineSpacing = spacing });
        // The first baseline is the higher one, so the difference is positive: 11.5 at single and
        // 23 at double spacing.
        Assert.Equal(11.5f * spacing, layout.Glyphs[0].Baseline.Y - layout.Glyphs[1].Baseline.Y, 3);
    }

    /// <summary>A centre vertex and a triangle per blade between rim points.</summary>
    private sealed class Fan : MaskableGraphic
    {
        public int Blades { get; set; } = 3;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            // Clearing makes the centre vertex 0, which the triangle indices below rely on.
            vh.Clear();
            var r = RectTransform.Rect;
            vh.AddVert(UIVertex.Simple with { Position = Vector3.Zero, Color = Color });
            // The rim needs one point more than there are blades, spread over half a turn from the
            // right edge across the top to the left one.
            for (var i = 0; i <= Blades; i++)
            {
                var a = MathF.PI * i / Blades;
                vh.AddVert(UIVertex.Simple with { Position = new Vector3(MathF.Cos(a) * r.Width / 2, MathF.Sin(a) * r.Height / 2, 0), Color = Color });
            }
            // The rim starts at vertex 1, so blade i lies between i + 1 and i + 2. The last blade
            // ends at vertex Blades + 1, the last one added.
            for (var i = 0; i < Blades; i++) vh.AddTriangle(0, i + 1, i + 2);
        }
    }
}
