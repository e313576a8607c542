/*
 * Sorts lexer tokens so the translator can choose how to read them.
 */
namespace Brask.Reference.Json;

public enum TokenType
{
    Object = 0,
    Array = 1,
    Quoted = 2,
    /// <summary>
    /// Only this kind can mean null.
    /// </summary>
    Literal = 3,
}
