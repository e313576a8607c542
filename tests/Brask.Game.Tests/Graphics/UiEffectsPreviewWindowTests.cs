using System.Globalization;
using System.Text.RegularExpressions;
using Brask.Game.Graphics.Effects;
using Brask.Game.Tests.Window;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics;

/// <summary>The "flares", "glows" and "ui-effects" previews as the executable draws them, checked by pixel probes.</summary>
public sealed class UiEffectsPreviewWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-ui-effects-preview-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private sealed record Shot(int Width, int Height, (byte R, byte G, byte B)[] Pixels, string Output)
    {
        public (byte R, byte G, byte B) At(int x, int y) => GameProcess.At(Pixels, Width, x, y);
        public int Brightness(int x, int y) => At(x, y).R + At(x, y).G + At(x, y).B;

        /// <summary>The mean brightness of a square around a point.</summary>
        public double Around(int x, int y, int half)
        {
            var sum = 0.0;
            var n = 0;
            for (var j = y - half; j <= y + half; j++)
                for (var i = x - half; i <= x + half; i++, n++)
                    sum += Brightness(i, j);
            return sum / n;
        }
    }

    private Shot Take(string preview, string effects)
    {
        var (output, (w, h, pixels)) = PreviewShot.Run(_dir, preview, effects, 10);
        return new Shot(w, h, pixels, output);
    }

    private static (int X, int Y) Position(string output, string label)
    {
        var m = Regex.Match(output, label + @" at (\d+), (\d+)");
        Assert.True(m.Success, $"no \"{label} at X, Y\" in\n{output}");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    // Pixels of a window rectangle (from the top-left) that differ by more than a little between two shots.
    private static int Changed(Shot a, Shot b, Rect area, Func<(byte R, byte G, byte B), (byte R, byte G, byte B), bool>? also = null)
    {
        var n = 0;
        for (var y = (int)area.Y + 4; y < (int)area.YMax - 4; y++)
            for (var x = (int)area.X + 4; x < (int)area.XMax - 4; x++)
                if (GameProcess.Distance(a.At(x, y), b.At(x, y)) > 60 && (also?.Invoke(a.At(x, y), b.At(x, y)) ?? true)) n++;
        return n;
    }

    [WindowFact]
    public void The_interface_draws_the_colour_effects_through_their_materials()
    {
        var none = Take("ui-effects", "none");
        var hsv = Take("ui-effects", "hsv");
        var glare = Take("ui-effects", "glare");
        var saturate = Take("ui-effects", "saturate");
        Assert.Contains("5 hue 120", hsv.Output);
        var stripes = UiEffectsPreview.HsvArea;
        var pixels = (int)((stripes.Width - 8) * (stripes.Height - 8));
        // The hue turn recolours every band: the red band is red without it and no longer with it.
        var changed = Changed(none, hsv, stripes);
        Assert.True(changed > pixels * 3 / 4, $"the hue turn changed {changed} of {pixels} pixels");
        var red = ((int)stripes.X + 20, (int)stripes.Center.Y);
        Assert.True(none.At(red.Item1, red.Item2) is { R: > 180, G: < 80 }, $"the red band reads {none.At(red.Item1, red.Item2)} without the effect");
        Assert.False(hsv.At(red.Item1, red.Item2) is { R: > 180, G: < 80 }, $"the red band reads {hsv.At(red.Item1, red.Item2)} turned");

        // The glare brightens a band of the panel and darkens nothing.
        var brighter = Changed(none, glare, UiEffectsPreview.GlareArea, (a, b) => b.R + b.G + b.B > a.R + a.G + a.B);
        var all = Changed(none, glare, UiEffectsPreview.GlareArea);
        Assert.True(brighter > 400 && brighter == all, $"the glare brightened {brighter} pixels and changed {all}");

        // The group goes grey: both halves lose their colour.
        var area = UiEffectsPreview.SaturateArea;
        foreach (var x in new[] { (int)(area.X + area.Width / 4), (int)(area.X + area.Width * 3 / 4) })
        {
            var (coloured, grey) = (none.At(x, (int)area.Center.Y), saturate.At(x, (int)area.Center.Y));
            Assert.True(Math.Max(coloured.R, Math.Max(coloured.G, coloured.B)) - Math.Min(coloured.R, Math.Min(coloured.G, coloured.B)) > 120, $"the group reads {coloured} at full colour");
            Assert.True(Math.Max(grey.R, Math.Max(grey.G, grey.B)) - Math.Min(grey.R, Math.Min(grey.G, grey.B)) < 12, $"the group reads {grey} greyed");
        }
    }

    [WindowFact]
    public void A_flare_shines_on_the_lamp_along_its_streak_and_halo()
    {
        var with = Take("flares", "flares");
        var without = Take("flares", "none");
        Assert.Contains("4 flares in 2 atlases, lookup 32 wide", with.Output);
        var (x, y) = Position(with.Output, "lamp");
        // On the streak and in the disc beside the lamp, not on the lamp itself.
        foreach (var (dx, dy) in new[] { (-120, 0), (120, 0), (0, -30), (0, 30) })
        {
            var lit = with.Around(x + dx, y + dy, 2);
            var dark = without.Around(x + dx, y + dy, 2);
            Assert.True(lit > dark + 60, $"({x + dx}, {y + dy}): {lit:0} with flares against {dark:0} without");
        }
        // Far from the lamps the picture is the same.
        Assert.InRange(with.Around(200, 600, 2) - without.Around(200, 600, 2), -10, 10);
    }

    [WindowFact]
    public void A_flare_whose_light_is_hidden_disappears_whole_and_one_in_view_adds_onto_what_lies_behind_it()
    {
        var with = Take("flares", "flares");
        var without = Take("flares", "none");

        // The crate stands between the eye and the light: the whole square is gone, over the crate and beside it,
        // where its corners reach past the crate's edges.
        var (ox, oy) = Position(with.Output, "occluded light");
        foreach (var (dx, dy) in new[] { (0, 0), (-12, -12), (12, 12), (-40, -30), (40, -38), (-44, 40), (44, 44) })
        {
            var (lit, dark) = (with.Around(ox + dx, oy + dy, 2), without.Around(ox + dx, oy + dy, 2));
            Assert.True(Math.Abs(lit - dark) < 10, $"at ({ox + dx}, {oy + dy}) by the crate: {lit:0} with flares against {dark:0} without");
        }

        // The sign light's square lies half over the dark floor, half over the red sign: added, it raises red by the
        // same amount over both (over, it would replace the sign's red by its own grey).
        var (sx, sy) = Position(with.Output, "sign light");
        var (floor, sign) = ((X: sx - 24, Y: sy + 20), (X: sx + 24, Y: sy + 20));
        Assert.True(without.At(sign.X, sign.Y) is { R: > 80, G: < 20, B: < 20 }, $"the sign at {sign} is {without.At(sign.X, sign.Y)}");
        Assert.True(without.At(floor.X, floor.Y).R < 40, $"the floor at {floor} is {without.At(floor.X, floor.Y)}");
        int Rise((int X, int Y) p, Func<(byte R, byte G, byte B), byte> channel) => channel(with.At(p.X, p.Y)) - channel(without.At(p.X, p.Y));
        foreach (var (name, channel) in new (string, Func<(byte R, byte G, byte B), byte>)[] { ("red", c => c.R), ("green", c => c.G), ("blue", c => c.B) })
        {
            var (overFloor, overSign) = (Rise(floor, channel), Rise(sign, channel));
            Assert.True(overFloor > 60 && Math.Abs(overFloor - overSign) <= 12, $"{name} rises by {overFloor} over the floor and {overSign} over the sign");
        }
    }

    [WindowFact]
    public void A_glow_is_brighter_than_its_surroundings_and_its_halo_fades_outwards()
    {
        var shot = Take("glows", "dynamic,static");
        Assert.Contains("2 batched, 108 indices", shot.Output);
        foreach (var label in new[] { "dynamic", "static" })
        {
            var (x, y) = Position(shot.Output, label);
            var centre = shot.Around(x, y, 3);
            var halo = shot.Around(x, y + 75, 1);
            var background = shot.Around(x, y + 200, 3);
            Assert.True(centre > background + 250, $"{label}: centre {centre:0} against background {background:0}");
            Assert.True(halo > background + 20 && halo < centre - 60, $"{label}: halo {halo:0} between centre {centre:0} and background {background:0}");
        }
        var none = Take("glows", "none");
        var (dxp, dyp) = Position(none.Output, "dynamic");
        Assert.True(none.Around(dxp, dyp, 3) < 60, "no glow without the effects");
    }

    [WindowFact]
    public void The_ui_effects_preview_shows_a_gradient_a_flip_a_quarter_radial_fill_and_the_counter()
    {
        var shot = Take("ui-effects", "gradient,flip,radial,counter");
        Assert.Contains("3 radial fill 0.25 (270 degrees cut)", shot.Output);

        // Gradient: black at the bottom, white at the top, mid-grey between.
        var g = UiEffectsPreview.GradientArea;
        var (gx, top, bottom, middle) = ((int)g.Center.X, shot.At((int)g.Center.X, (int)g.Y + 3), shot.At((int)g.Center.X, (int)g.YMax - 3), shot.At((int)g.Center.X, (int)g.Center.Y));
        Assert.True(top.R > 230 && bottom.R < 25, $"gradient top {top} bottom {bottom}");
        Assert.InRange(middle.R, 100, 155);

        // Flip: the plain arrow is widest near its top, the flipped one near its bottom.
        int Width(Rect area, float at)
        {
            var y = (int)(area.Y + area.Height * at);
            var n = 0;
            for (var x = (int)area.X; x < area.XMax; x++)
                if (shot.At(x, y).R > 200) n++;
            return n;
        }
        var plain = (Top: Width(UiEffectsPreview.ArrowArea, 0.33f), Bottom: Width(UiEffectsPreview.ArrowArea, 0.63f));
        var flipped = (Top: Width(UiEffectsPreview.FlippedArrowArea, 0.33f), Bottom: Width(UiEffectsPreview.FlippedArrowArea, 0.63f));
        Assert.True(plain.Top > plain.Bottom + 20, $"plain arrow widths {plain}");
        Assert.True(flipped.Bottom > flipped.Top + 20, $"flipped arrow widths {flipped}");

        // Radial fill at 0.25 (clockwise): only the bottom-left quadrant of its square.
        var r = UiEffectsPreview.RadialArea;
        bool Orange(int x, int y) => shot.At(x, y) is { R: > 200, G: > 100 and < 200, B: < 80 };
        var q = r.Width / 4;
        Assert.True(Orange((int)(r.X + q), (int)(r.YMax - q)), "bottom-left quadrant filled");
        Assert.False(Orange((int)(r.XMax - q), (int)(r.YMax - q)), "bottom-right quadrant cut");
        Assert.False(Orange((int)(r.XMax - q), (int)(r.Y + q)), "top-right quadrant cut");
        Assert.False(Orange((int)(r.X + q), (int)(r.Y + q)), "top-left quadrant cut");

        // Counter 1200: four lit digit cells right to left from its edge, none further left.
        int Lit(int cell)
        {
            var right = UiEffectsPreview.CounterRight - cell * (UiEffectsPreview.DigitWidth + UiEffectsPreview.DigitGap);
            var n = 0;
            for (var y = (int)UiEffectsPreview.CounterTop; y < UiEffectsPreview.CounterTop + UiEffectsPreview.DigitHeight; y++)
                for (var x = (int)(right - UiEffectsPreview.DigitWidth); x < right; x++)
                    if (shot.At(x, y).G > 200) n++;
            return n;
        }
        var cells = Enumerable.Range(0, 5).Select(Lit).ToArray();
        Assert.All(cells.Take(4), n => Assert.True(n > 100, $"digit cells {string.Join(", ", cells)}"));
        Assert.True(cells[4] == 0, $"digit cells {string.Join(", ", cells)}");
        // Units first: the two zeros light the same, the 1 (leftmost) the least.
        Assert.Equal(cells[0], cells[1]);
        Assert.True(cells[3] < cells[2] && cells[3] < cells[0], $"digit cells {string.Join(", ", cells)}");
    }
}
