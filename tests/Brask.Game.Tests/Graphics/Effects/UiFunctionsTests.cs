/*
 * Pins down the exact results of helpers for colour text, placeholder filling, sequences and
 * normally distributed random numbers. They are called directly with no engine world, and the
 * random source is replaced by fixed draws so that results can be computed by hand.
 */
using Brask.Game.Graphics.Effects;
using Brask.Game.Ui.Widgets;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics.Effects;

public sealed class UiFunctionsTests
{
    /// <summary>
    /// 0.5 × 255 = 127.5 rounds to the even 128, hex 80, and 0.002 × 255 = 0.51 rounds to 1. Values
    /// of -1 and 2 are held to 00 and FF, and the alpha of 0.3 does not appear in the tag.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, "<color=#FF8000>x</color>")]
    [InlineData(-1f, 2f, 0.002f, "<color=#00FF01>x</color>")]
    public void Rich_text_colour_rounds_halves_to_even_and_clamps(float r, float g, float b, string expected)
    {
        Assert.Equal(expected, new Color(r, g, b, 0.3f).ToRichTextString("x"));
        Assert.Equal(expected, new Color(r, g, b, 0.3f).ToColorTagString("x"));
    }

    [Fact]
    public void Colour_text_parses_html_forms_and_gives_transparent_black_when_it_does_not()
    {
        Assert.Equal(new Color(1, 0, 0, 1), ColorExt.FromString("#FF0000"));
        Assert.Equal(new Color(0, 0, 0, 0), ColorExt.FromString("not a colour"));
        Assert.Equal(new Color(0, 0, 0, 0), ColorExt.FromString(null));
    }

    /// <summary>
    /// Keys match by exact case, and a placeholder without a value stays in the text as written.
    /// </summary>
    [Theory]
    [InlineData("Version {version}", "Version 1.2")]
    [InlineData("{missing} stays", "{missing} stays")]
    [InlineData("{Version}", "{Version}")]
    public void Template_fills_named_placeholders(string source, string expected) =>
        Assert.Equal(expected, source.Template(new Dictionary<string, string> { ["version"] = "1.2" }));

    [Fact]
    public void Template_fills_a_value_that_names_a_later_key_but_not_an_earlier_one()
    {
        var values = new Dictionary<string, string> { ["a"] = "{b}", ["b"] = "B", ["c"] = "{a}" };
        // Keys are replaced one after another: a gives "{b} {b} {c}", b gives "B B {c}", and c
        // gives "B B {a}". The turn of a is over by then, so its placeholder remains.
        Assert.Equal("B B {a}", "{a} {b} {c}".Template(values));
        Assert.Equal("same", "same".Template(new Dictionary<string, string>()));
    }

    [Fact]
    public void Pairwise_and_find_index()
    {
        Assert.Equal([1, 1], new[] { 1, 2, 3 }.Pairwise((a, b) => b - a));
        // One element has no neighbour, so there is no pair to combine.
        Assert.Empty(new[] { 1 }.Pairwise((a, b) => b - a));
        Assert.Equal(-1, Array.Empty<int>().FindIndex(_ => true));
        Assert.Equal(2, new[] { 5, 6, 7, 7 }.FindIndex(x => x == 7));
    }

    [Fact]
    public void Pairwise_releases_the_source_when_its_enumerator_is_disposed()
    {
        var released = 0;
        IEnumerable<int> Source()
        {
            try
            {
                yield return 1;
                yield return 2;
                yield return 3;
            }
            finally
            {
                // Only one pair is taken, so the source is not run to its end, and this line is
                // reached only if Pairwise passes the disposal on.
                released++;
            }
        }
        using (var e = Source().Pairwise((a, b) => a + b).GetEnumerator())
            Assert.True(e.MoveNext());
        Assert.Equal(1, released);
    }

    [Fact]
    public void Gauss_uses_one_pair_for_two_calls_by_the_basic_box_muller_transform()
    {
        // The first draw sets the radius and the second the angle. Each pair of draws yields a
        // cosine and a sine result.
        var draws = new Queue<double>([0.25, 0.125, 0.5, 0.75]);
        var gauss = new RngGauss(() => draws.Dequeue());
        var r = Math.Sqrt(-2 * Math.Log(0.25));
        var theta = 6.283185307179586 * 0.125;
        Assert.Equal(r * Math.Cos(theta) * 2 + 10, gauss.Next(10, 2), 10);
        Assert.Equal(2, draws.Count);
        Assert.Equal(r * Math.Sin(theta) * 2 + 10, gauss.Next(10, 2), 10);
        // Still two draws left: the second call used the stored sine result, scaled by its own
        // mean and deviation.
        Assert.Equal(2, draws.Count);
        var single = RngGauss.GetValue(() => draws.Dequeue(), 0, 1);
        Assert.Equal(Math.Sqrt(-2 * Math.Log(0.5)) * Math.Cos(6.283185307179586 * 0.75), single, 10);
    }

    [Fact]
    public void Gauss_guards_a_uniform_draw_of_zero()
    {
        // The logarithm of 0 is minus infinity, which would make the radius infinite without a
        // guard.
        var pair = RngGauss.GetValuePair_BoxMuller_basic(() => 0.0);
        Assert.True(double.IsFinite(pair.first) && double.IsFinite(pair.second), $"{pair}");
    }
}
