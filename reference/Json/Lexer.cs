using System.Globalization;
using System.Text;

namespace Brask.Reference.Json;

/// <summary>
/// Cuts a JSON text into a flat token list, counting the items of every container and catching the type
/// pair that opens a polymorphic object.
/// </summary>
public sealed class Lexer
{
    private const string Corrupted = "JSON string is corrupted";

    private readonly List<Token> tokens = new(256);
    private readonly bool charactersEscaping;
    private readonly string polymorphicTypeKey;
    private readonly int maxDepth;
    private readonly List<int> open = new();
    private readonly StringBuilder literal = new(100);
    private readonly StringBuilder text = new();

    public Lexer(bool charactersEscaping, string polymorphicTypeKey, int maxDepth = JSONCodec.DefaultMaxDepth)
    {
        this.charactersEscaping = charactersEscaping;
        this.polymorphicTypeKey = polymorphicTypeKey;
        this.maxDepth = maxDepth;
    }

    public IEnumerable<Token> Tokens => tokens;

    internal List<Token> TokenList => tokens;

    public void Tokenize(string json)
    {
        tokens.Clear();
        open.Clear();
        literal.Clear();
        var afterValue = false;
        var expectTypeName = false;
        var skipSeparator = false;

        for (var i = 0; i < json.Length; i++)
        {
            var c = json[i];
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                FlushLiteral();
                continue;
            }
            switch (c)
            {
                case '{':
                case '[':
                    FlushLiteral();
                    if (afterValue || expectTypeName) throw new JSONException(Corrupted);
                    if (open.Count >= maxDepth)
                        throw new JSONException($"JSON string is nested deeper than {maxDepth} levels");
                    open.Add(tokens.Count);
                    Emit(c == '{' ? TokenType.Object : TokenType.Array, null);
                    afterValue = false;
                    break;
                case '}':
                case ']':
                {
                    FlushLiteral();
                    var kind = c == '}' ? TokenType.Object : TokenType.Array;
                    if (open.Count == 0 || expectTypeName) throw new JSONException(Corrupted);
                    var top = open[^1];
                    if (tokens[top].type != kind) throw new JSONException(Corrupted);
                    if (tokens.Count - 1 != top) CountItem(top);
                    open.RemoveAt(open.Count - 1);
                    afterValue = true;
                    if (c == '}') skipSeparator = false;
                    break;
                }
                case ',':
                    FlushLiteral();
                    if (expectTypeName) throw new JSONException(Corrupted);
                    if (!skipSeparator)
                    {
                        if (open.Count == 0) throw new JSONException(Corrupted);
                        CountItem(open[^1]);
                    }
                    skipSeparator = false;
                    afterValue = false;
                    break;
                case ':':
                    FlushLiteral();
                    if (!afterValue) throw new JSONException(Corrupted);
                    afterValue = false;
                    break;
                case '"':
                {
                    FlushLiteral();
                    if (afterValue) throw new JSONException(Corrupted);
                    i = ReadString(json, i + 1, out var s, out var escaped);
                    // The type pair counts only as the very first key of its object, and only when its key
                    // is written plainly: the writer escapes a text equal to the key everywhere else.
                    if (!escaped && !expectTypeName && s == polymorphicTypeKey && open.Count > 0 && tokens.Count - 1 == open[^1]
                        && tokens[^1] is { type: TokenType.Object, value: null })
                    {
                        expectTypeName = true;
                        afterValue = true;
                    }
                    else if (expectTypeName)
                    {
                        var container = tokens[open[^1]];
                        container.value = charactersEscaping ? JSONExtensions.UnescapeASCII(s) : s;
                        tokens[open[^1]] = container;
                        expectTypeName = false;
                        skipSeparator = true;
                        afterValue = true;
                    }
                    else
                    {
                        Emit(TokenType.Quoted, charactersEscaping ? JSONExtensions.UnescapeASCII(s) : s);
                        afterValue = true;
                    }
                    break;
                }
                default:
                    if (expectTypeName) throw new JSONException(Corrupted);
                    if (literal.Length == 0) afterValue = true;
                    literal.Append(c);
                    break;
            }
        }
        FlushLiteral();
        // A text cut short must not read as a smaller value.
        if (open.Count > 0 || expectTypeName) throw new JSONException(Corrupted);
    }

    private void CountItem(int index)
    {
        var container = tokens[index];
        container.itemsCount++;
        tokens[index] = container;
    }

    private void Emit(TokenType type, string? value) =>
        tokens.Add(new Token { type = type, value = value, itemsCount = 0, depthLevel = open.Count - (type is TokenType.Object or TokenType.Array ? 1 : 0) });

    private void FlushLiteral()
    {
        if (literal.Length == 0) return;
        Emit(TokenType.Literal, literal.ToString());
        literal.Clear();
    }

    /// <summary>
    /// Reads a string from just after its opening quote; returns the index of its closing quote.
    /// Without full escaping, the escapes of standard JSON are decoded (\" \\ \/ \b \f \n \r \t \uXXXX);
    /// a backslash before any other character keeps both characters, as older texts hold them.
    /// Raw line breaks and other control characters inside a string belong to it.
    /// </summary>
    private int ReadString(string json, int start, out string s, out bool escaped)
    {
        escaped = false;
        var i = start;
        while (i < json.Length && json[i] != '"' && json[i] != '\\') i++;
        if (i >= json.Length) throw new JSONException(Corrupted);
        if (json[i] == '"')
        {
            s = json.Substring(start, i - start);
            return i;
        }

        escaped = true;
        text.Clear();
        text.Append(json, start, i - start);
        for (; i < json.Length; i++)
        {
            var c = json[i];
            if (c == '"')
            {
                s = text.ToString();
                return i;
            }
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (i + 1 >= json.Length) break;
            var d = json[++i];
            if (charactersEscaping)
            {
                text.Append(c).Append(d);
                continue;
            }
            switch (d)
            {
                case '"': case '\\': case '/': text.Append(d); break;
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u' when i + 4 < json.Length
                              && ushort.TryParse(json.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    text.Append((char)code);
                    i += 4;
                    break;
                default: text.Append(c).Append(d); break;
            }
        }
        throw new JSONException(Corrupted);
    }
}
