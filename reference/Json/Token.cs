namespace Brask.Reference.Json;

/// <summary>One token of the flat token list.</summary>
public struct Token
{
    public TokenType type;

    /// <summary>The text of a literal or string; for an object, the type name of its type pair, or none.</summary>
    public string? value;

    /// <summary>For an object its key-value pairs (the type pair not counted), for an array its elements.</summary>
    public int itemsCount;

    /// <summary>The number of containers open when the token was made.</summary>
    public int depthLevel;

    public override readonly string ToString() => $"{type} '{value}' items={itemsCount} depth={depthLevel}";
}

/// <summary>
/// A token as the lexer keeps it: its text is a slice of the source (<see cref="start"/>, <see cref="length"/>)
/// until someone asks for it, or, when <see cref="start"/> is negative, <see cref="text"/> itself (a decoded
/// string, an object's type name, or a token handed in from outside).
/// </summary>
internal struct RawToken
{
    public TokenType type;
    public int start;
    public int length;
    public string? text;
    public int itemsCount;
    public int depthLevel;
}

/// <summary>
/// The lexer's token list: a growable array reused by every reading. Emptying it keeps the old tokens' texts
/// until they are overwritten, which saves clearing the whole array on every reading.
/// </summary>
internal sealed class TokenBuffer
{
    public RawToken[] Items = new RawToken[256];
    public int Count;

    public void Add(in RawToken token)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = token;
    }

    public void Clear() => Count = 0;
}
