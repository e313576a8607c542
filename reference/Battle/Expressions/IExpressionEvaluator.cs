namespace Brask.Reference.Battle;

/// <summary>Evaluates the arithmetic expression texts of design records (effect amounts, chances, durations).</summary>
public interface IExpressionEvaluator
{
    /// <summary>The text's value with the caster's <c>level</c> and <c>grade</c> (its tier) as named parameters.</summary>
    float Eval(int playerIndex, string text, SpawnParameters spawnParameters);

    /// <summary>The text's value without <c>level</c> and <c>grade</c>.</summary>
    float Eval(int playerIndex, string text);
}
