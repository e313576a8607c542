namespace Brask.Reference.Battle;

/// <summary>
/// Marks a record's text field that holds an arithmetic expression for <see cref="ExpressionEvaluator"/>, so the
/// content builder can refuse a text the evaluator would refuse in play. Read by tools only.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ExpressionAttribute : Attribute
{
}
