using Brask.Reference.Battle;

namespace Brask.Simulation.Effects;

/// <summary>The content build's check of a formula text, evaluated as the simulation would at level 1 and grade 1.</summary>
public static class RecordExpressions
{
    private static readonly Dictionary<string, Fix64> FirstLevel = new(StringComparer.Ordinal)
    {
        [ExpressionEvaluator.Level] = Fix64.One, [ExpressionEvaluator.Grade] = Fix64.One,
    };

    /// <summary>Parses and evaluates a text as the simulation does, at level 1 and grade 1; the content build calls it.</summary>
    public static void CheckText(string text) => FixedExpression.Parse(text).Evaluate(FirstLevel);
}
