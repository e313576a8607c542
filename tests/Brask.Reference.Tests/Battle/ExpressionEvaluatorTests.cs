/*
 * Checks the evaluator that turns formula texts into numbers, and the SpawnParameters value that
 * supplies a formula's level and grade. Accepted formulas are compared with worked results, and
 * refused ones must throw an ExpressionException that quotes the text. The cache test relies on a
 * fresh evaluator, which xUnit provides by building a new instance of the class for each test
 * case.
 */
using Brask.Reference.Battle;

namespace Brask.Reference.Tests.Battle;

public class ExpressionEvaluatorTests
{
    private readonly ExpressionEvaluator _evaluator = new();
    /// <summary>
    /// Formulas read tier under the name grade, so here level is 3 and grade is 4.
    /// </summary>
    private static readonly SpawnParameters Caster = new(level: 3, tier: 4);

    /// <summary>
    /// With level 3 and grade 4, "level * 2 + grade" is 3 * 2 + 4 = 10. Whole numbers divide as
    /// fractions, so "1 / 2" is 0.5, and ** is the power operator.
    /// </summary>
    [Theory]
    [InlineData("100", 100f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("level", 3f)]
    [InlineData("grade", 4f)]
    [InlineData("level * 2 + grade", 10f)]
    [InlineData("(level + 1) * (grade - 1)", 12f)]
    [InlineData("-level + 10", 7f)]
    [InlineData("1 / 2", 0.5f)]
    [InlineData("10 % 4", 2f)]
    [InlineData("2 ** 3", 8f)]
    [InlineData("5 + level / 2", 6.5f)]
    public void ArithmeticOverLevelAndGrade(string text, float expected) =>
        Assert.Equal(expected, _evaluator.Eval(0, text, Caster), 5);

    [Fact]
    public void TheTwoArgumentFormKnowsNoParameters()
    {
        Assert.Equal(3f, _evaluator.Eval(0, "1 + 2"));
        var e = Assert.Throws<ExpressionException>(() => _evaluator.Eval(0, "level + 1"));
        Assert.Contains("'level'", e.Message);
    }

    /// <summary>
    /// The message must name the offending piece too. Note that ^ is read as exclusive or, not as a
    /// power, and is therefore refused.
    /// </summary>
    [Theory]
    [InlineData("armor * 2", "parameter 'armor'")]
    [InlineData("Abs(-1)", "function 'Abs'")]
    [InlineData("if(level > 1, 1, 2)", "function 'if'")]
    [InlineData("level > 1", "operator Greater")]
    [InlineData("level == 3 && grade == 4", "operator")]
    [InlineData("3 ^ 1", "operator BitwiseXOr")]
    [InlineData("'text'", "a value of type String")]
    [InlineData("true", "a value of type Boolean")]
    [InlineData("level > 1 ? 2 : 3", "")]
    [InlineData("1 +", "does not parse")]
    [InlineData("", "")]
    public void AnythingButArithmeticIsRefused(string text, string part)
    {
        var e = Assert.Throws<ExpressionException>(() => _evaluator.Eval(0, text, Caster));
        Assert.Contains(text, e.Message);
        Assert.Contains(part, e.Message);
    }

    [Fact]
    public void EachTextIsParsedOnceAndEvaluatedWithTheCallersValues()
    {
        Assert.Equal(3f, _evaluator.Eval(0, "level", Caster));
        // The same text under another first argument must give 200, not the earlier 3: the parsed
        // form is reused, never the result.
        Assert.Equal(200f, _evaluator.Eval(1, "level", new SpawnParameters(200, 0)));
        Assert.Equal(255f * 2, _evaluator.Eval(0, "grade * 2", new SpawnParameters(0, 255)));
        // Three evaluations used two different texts, so the first argument is no part of the
        // cache key.
        Assert.Equal(2, _evaluator.CachedCount);
        Assert.Throws<ExpressionException>(() => _evaluator.Eval(0, "x", Caster));
        Assert.Throws<ExpressionException>(() => _evaluator.Eval(0, "x", Caster));
        // "x" parses but has no value, so its parsed form is cached once although both evaluations
        // fail.
        Assert.Equal(3, _evaluator.CachedCount);
    }

    [Fact]
    public void SpawnParametersPackLevelLowAndCompareByTier()
    {
        var p = new SpawnParameters(level: 0x12, tier: 0x34);
        // Tier fills the high byte and level the low one: 0x34 * 256 + 0x12 = 0x3412.
        Assert.Equal(0x3412, p.Packed);
        Assert.Equal(p, SpawnParameters.FromPacked(0x3412));
        var lowLevelSameTier = new SpawnParameters(1, 0x34);
        Assert.True(p <= lowLevelSameTier && p >= lowLevelSameTier);
        // Level 99 does not help: tier 1 is below tier 2, and tier alone decides.
        Assert.False(new SpawnParameters(99, 1) >= new SpawnParameters(0, 2));
    }
}
