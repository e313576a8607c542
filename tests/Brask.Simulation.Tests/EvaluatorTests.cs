/*
 * Checks ExpressionEvaluator, which parses and computes arithmetic texts for a given player index
 * and returns a float. Names such as level come from spawn parameters or a dictionary and are set
 * only for the duration of one call, in a set kept per player. Expected values are often raw Fix64
 * numbers, where 2^32 stands for 1, so that rounding is tested to the bit. The last test follows a
 * broken text through a whole Sim to show when the error appears.
 */
using ExpressionException = Brask.Reference.Battle.ExpressionException;

namespace Brask.Simulation.Tests;

public class EvaluatorTests
{
    /// <summary>
    /// The array's length decides which player indexes can be evaluated: with the default of 2,
    /// these are 0 and 1.
    /// </summary>
    private static ExpressionEvaluator Evaluator(int players = 2) =>
        new(new SimulationParameters { players = new SimulationPlayerParameters[players] });

    // The result is a 32-bit float; its fixed-point form is what the world stores.
    [Theory]
    [InlineData("0.1", 429496736L)]
    [InlineData("1.5", 6442450944L)]
    [InlineData("2 + 3 * 4", 14L << 32)]
    [InlineData("(2 + 3) * 4", 20L << 32)]
    [InlineData("-2.25", -9663676416L)]
    [InlineData("7 % 4", 3L << 32)]
    [InlineData("2 ** 3", 8L << 32)]
    [InlineData("1 / 4", 1L << 30)]
    [InlineData("1 / 3", 1431655808L)]
    public void Number_texts_and_arithmetic_give_a_float_whose_fixed_point_form_is_stored(string text, long raw)
    {
        Assert.Equal(raw, Fix64.FromSingle(Evaluator().Eval(0, text)).RawValue);
    }

    /// <summary>
    /// Rounding to float may happen only once, at the end. At level 3, 0.35 + 3 * 0.05 must be
    /// exactly 0.5, raw 2^31; at level 1, 0.25 - 0.05 must be the float nearest to 0.2, raw
    /// 858993472.
    /// </summary>
    [Theory]
    [InlineData("0.35 + level * 0.05", 3, 1L << 31)]
    [InlineData("0.1 * level", 10, 1L << 32)]
    [InlineData("0.1 + 0.2 - 0.3", 1, 0L)]
    [InlineData("level * 0.25 - 0.05", 1, 858993472L)]
    [InlineData("2.5 + level * 2", 3, 36507222016L)]
    public void Decimal_literals_are_exact_until_the_result(string text, byte level, long raw)
    {
        Assert.Equal(raw, Fix64.FromSingle(Evaluator().Eval(0, text, new SpawnParameters(level, 1))).RawValue);
    }

    [Fact]
    public void Level_and_grade_are_the_casts_and_are_gone_afterwards()
    {
        var evaluator = Evaluator();
        Assert.Equal(5 + 3 * 2 + 4, evaluator.Eval(1, "5 + level * 2 + grade", new SpawnParameters(3, 4)));
        // Reusing the same evaluator and player matters here: a fresh one would have no level to
        // forget.
        var e = Assert.Throws<ExpressionException>(() => evaluator.Eval(1, "level"));
        Assert.Contains("'level' is not set", e.Message);
        Assert.Equal(9f, evaluator.Eval(0, "x * 3", new Dictionary<string, Fix64> { ["x"] = Fix64.FromInt32(3) }));
        Assert.Throws<ExpressionException>(() => evaluator.Eval(0, "x"));
    }

    [Fact]
    public void A_failed_evaluation_leaves_the_players_set_clean()
    {
        var evaluator = Evaluator();
        Assert.Throws<ExpressionException>(() => evaluator.Eval(0, "1 / 0", new SpawnParameters(1, 1)));
        Assert.Throws<ExpressionException>(() => evaluator.Eval(0, "1 / 0", new Dictionary<string, Fix64> { ["x"] = Fix64.One }));
        // The failed cast had set level to 1, so reading 5 shows that nothing of it remained. It
        // also shows that a dictionary may supply the name level itself.
        Assert.Equal(5f, evaluator.Eval(0, "level", new Dictionary<string, Fix64> { ["level"] = Fix64.FromInt32(5) }));
        // The value equals that of the failed call, so this line can only notice a leftover x that
        // blocks setting the name again.
        Assert.Equal(1f, evaluator.Eval(0, "x", new Dictionary<string, Fix64> { ["x"] = Fix64.One }));
    }

    /// <summary>
    /// Positions in messages count from 1: in "1e3" the 1 is read as a number and the e, second
    /// character, is refused, so exponents are not supported.
    /// </summary>
    [Theory]
    [InlineData("2 +", "ends where a value is expected")]
    [InlineData("(1 + 2", "is not closed")]
    [InlineData("3 $ 4", "unexpected '$'")]
    [InlineData("", "ends where a value is expected")]
    [InlineData("1e3", "unexpected 'e' at position 2")]
    public void A_text_that_does_not_parse_names_itself(string text, string why)
    {
        var e = Assert.Throws<ExpressionException>(() => Evaluator().Eval(0, text));
        Assert.StartsWith($"Expression \"{text}\" does not parse", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void Division_by_zero_a_player_without_a_set_and_a_match_without_a_players_array_fail()
    {
        // The divisor becomes zero only once level is known to be 1, so this fails in evaluation
        // and not in parsing.
        Assert.Contains("division by zero", Assert.Throws<ExpressionException>(() => Evaluator().Eval(0, "1 / (level - 1)", new SpawnParameters(1, 1))).Message);
        Assert.Throws<KeyNotFoundException>(() => Evaluator(players: 1).Eval(3, "1"));
        Assert.Throws<NullReferenceException>(() => new ExpressionEvaluator(new SimulationParameters { players = null! }));
    }

    /// <summary>
    /// The negative case tells truncation from flooring, which would give -3, and 2.9 tells it from
    /// rounding, which would give 3.
    /// </summary>
    [Theory]
    [InlineData(2.9, 2)]
    [InlineData(-2.9, -2)]
    [InlineData(0.5, 0)]
    public void Counts_are_taken_toward_zero(double value, int expected) =>
        Assert.Equal(expected, ExpressionEvaluator.ToInt32((float)value));

    [Fact]
    public void A_record_whose_expression_does_not_parse_fails_its_resolution_naming_it_and_not_the_start()
    {
        var coin = Sim.Effect<AddCoinsEffectRef>("coin");
        coin.amount = "5";
        var sim = Sim.Started(records: [coin]);
        // Changing the record after the start shows that the text is read when the effect
        // resolves, not fixed at the start.
        coin.amount = "5 +* 2";
        var e = Assert.Throws<ExpressionException>(() => sim.ResolveOn(coin, sim.PlayerUnit().id));
        Assert.Contains("\"5 +* 2\"", e.Message);
        // Starting with the broken text already in place must not throw; only resolving the effect
        // does.
        var again = Sim.Started(records: [coin]);
        Assert.Contains("\"5 +* 2\"", Assert.Throws<ExpressionException>(() => again.ResolveOn(coin, again.PlayerUnit().id)).Message);
    }
}
