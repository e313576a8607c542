using System.Reflection;
using Brask.Reference.Battle;

namespace Brask.Simulation.Effects;

/// <summary>Reads every formula text of the effect records once, naming the record and field of a text that does not parse.</summary>
public static class RecordExpressions
{
    private static readonly Dictionary<string, Fix64> FirstLevel = new(StringComparer.Ordinal)
    {
        [ExpressionEvaluator.Level] = Fix64.One, [ExpressionEvaluator.Grade] = Fix64.One,
    };

    /// <summary>Parses and evaluates a text as the simulation does, at level 1 and grade 1; the content build calls it.</summary>
    public static void CheckText(string text) => FixedExpression.Parse(text).Evaluate(FirstLevel);

    public static void Check(IReference reference)
    {
        foreach (var record in reference.GetAll<EffectRef>())
            foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.FieldType != typeof(string) || !field.IsDefined(typeof(ExpressionAttribute))) continue;
                if (field.GetValue(record) is not string text || string.IsNullOrWhiteSpace(text)) continue;
                try
                {
                    FixedExpression.Parse(text);
                }
                catch (ExpressionException e)
                {
                    throw new ExpressionException($"Record {record.id}, field {field.Name}: {e.Message}", e);
                }
            }
    }
}
