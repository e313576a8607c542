using System.Globalization;
using System.Text;

namespace Brask.Reference.Json;

/// <summary>
/// Cuts a JSON text into a flat token list, counting the items of every container and catching the type
/// pair that opens a polymorphic object. Texts of literals and plain strings stay slices of the source
/// until the translator needs them.
/// </summary>
public sealed class Lexer
{
    private const string Corrupted = "JSON string is corrupted";

    // Character classes of ASCII: part of a literal, white space or control (ends a literal), or structural.
    private const byte LiteralChar = 0, Space = 1, Structural = 2;
    private static readonly byte[] Classes = BuildClasses();

    private readonly TokenBuffer tokens = new();
    private readonly bool charactersEscaping;
    private readonly string polymorphicTypeKey;
    private readonly int maxDepth;
    private readonly List<int> open = new();
    private readonly StringBuilder text = new();
    private string source = string.Empty;
    private string? lastTypeName;

    public Lexer(bool charactersEscaping, string polymorphicTypeKey, int maxDepth = JSONCodec.DefaultMaxDepth)
    {
        this.charactersEscaping = charactersEscaping;
        this.polymorphicTypeKey = polymorphicTypeKey;
        this.maxDepth = maxDepth;
    }

    public IEnumerable<Token> Tokens => tokens.Items.Take(tokens.Count).Select(t => Translator.Materialize(source, t)).ToList();

    internal TokenBuffer TokenList => tokens;

    internal string Source => source;

    public void Tokenize(string json)
    {
        tokens.Clear();
        open.Clear();
        source = json;
        var afterValue = false;
        var expectTypeName = false;
        var skipSeparator = false;
        var classes = Classes;

        for (var i = 0; i < json.Length; i++)
        {
            var c = json[i];
            var kind = c < 128 ? classes[c] : char.IsWhiteSpace(c) || char.IsControl(c) ? Space : LiteralChar;
            if (kind == Space) continue;
            if (kind == LiteralChar)
            {
                // A literal runs to the next white space, control or structural character.
                afterValue = true;
                var start = i;
                while (i + 1 < json.Length && ClassOf(json[i + 1]) == LiteralChar) i++;
                Emit(TokenType.Literal, start, i + 1 - start, null);
                continue;
            }
            switch (c)
            {
                case '{':
                case '[':
                    if (afterValue) throw new JSONException(Corrupted);
                    // The translator reads containers by recursion: deeper text would overflow the stack.
                    if (open.Count >= maxDepth) throw new JSONException(Corrupted);
                    open.Add(tokens.Count);
                    Emit(c == '{' ? TokenType.Object : TokenType.Array, -1, 0, null);
                    afterValue = false;
                    break;
                case '}':
                case ']':
                {
                    var type = c == '}' ? TokenType.Object : TokenType.Array;
                    if (open.Count == 0) throw new JSONException(Corrupted);
                    var top = open[^1];
                    if (tokens.Items[top].type != type) throw new JSONException(Corrupted);
                    if (tokens.Count - 1 != top) CountItem(top);
                    open.RemoveAt(open.Count - 1);
                    afterValue = true;
                    if (c == '}') skipSeparator = false;
                    break;
                }
                case ',':
                    if (!skipSeparator)
                    {
                        if (open.Count == 0) throw new JSONException(Corrupted);
                        CountItem(open[^1]);
                    }
                    skipSeparator = false;
                    afterValue = false;
                    break;
                case ':':
                    if (!afterValue) throw new JSONException(Corrupted);
                    afterValue = false;
                    break;
                case '"':
                {
                    if (afterValue) throw new JSONException(Corrupted);
                    var start = i + 1;
                    i = ReadString(json, start, out var decoded);
                    var escaped = decoded is not null;
                    // The type pair counts only as the very first key of its object, and only when its key
                    // is written plainly: the writer escapes a text equal to the key everywhere else.
                    if (!escaped && !expectTypeName && open.Count > 0 && tokens.Count - 1 == open[^1]
                        && tokens.Items[tokens.Count - 1] is { type: TokenType.Object, text: null }
                        && json.AsSpan(start, i - start).SequenceEqual(polymorphicTypeKey))
                    {
                        expectTypeName = true;
                        afterValue = true;
                    }
                    else if (expectTypeName)
                    {
                        // Type names repeat: the same text object serves every repeat of the last one.
                        var s = decoded ?? (lastTypeName is not null && json.AsSpan(start, i - start).SequenceEqual(lastTypeName)
                            ? lastTypeName
                            : lastTypeName = json.Substring(start, i - start));
                        tokens.Items[open[^1]].text = charactersEscaping ? JSONExtensions.UnescapeASCII(s) : s;
                        expectTypeName = false;
                        skipSeparator = true;
                        afterValue = true;
                    }
                    else
                    {
                        if (!charactersEscaping && decoded is null) Emit(TokenType.Quoted, start, i - start, null);
                        else if (!charactersEscaping) Emit(TokenType.Quoted, -1, 0, decoded);
                        else Emit(TokenType.Quoted, -1, 0, JSONExtensions.UnescapeASCII(decoded ?? json.Substring(start, i - start)));
                        afterValue = true;
                    }
                    break;
                }
            }
        }
        // A text cut short (a save whose tail was lost) must not read as a smaller value.
        if (open.Count > 0) throw new JSONException(Corrupted);
    }

    private static byte ClassOf(char c) => c < 128 ? Classes[c] : char.IsWhiteSpace(c) || char.IsControl(c) ? Space : LiteralChar;

    private static byte[] BuildClasses()
    {
        var classes = new byte[128];
        for (var c = 0; c < 128; c++)
            classes[c] = char.IsWhiteSpace((char)c) || char.IsControl((char)c) ? Space : "\",:[]{}".Contains((char)c) ? Structural : LiteralChar;
        return classes;
    }

    private void CountItem(int index)
    {
        tokens.Items[index].itemsCount++;
    }

    private void Emit(TokenType type, int start, int length, string? value) =>
        tokens.Add(new RawToken
        {
            type = type, start = start, length = length, text = value, itemsCount = 0,
            depthLevel = open.Count - (type is TokenType.Object or TokenType.Array ? 1 : 0),
        });

    /// <summary>
    /// Reads a string from just after its opening quote; returns the index of its closing quote, and the
    /// decoded text when the string held a backslash (none when it is the plain slice of the source). A string
    /// left open runs to the end of the text, which is then the returned index.
    /// Without full escaping a backslash before a double quote or a backslash gives that character, and a
    /// backslash before anything else keeps both characters: \n is a backslash and an n. The one exception is
    /// the writer's own \uXXXX, for the two characters plain text cannot carry: a lone surrogate half and the
    /// first character of a text equal to the type key. Raw line breaks and control characters belong to the string.
    /// </summary>
    private int ReadString(string json, int start, out string? decoded)
    {
        decoded = null;
        var found = json.AsSpan(start).IndexOfAny('"', '\\');
        if (found < 0) return json.Length;
        var i = start + found;
        if (json[i] == '"') return i;

        text.Clear();
        text.Append(json, start, i - start);
        for (; i < json.Length; i++)
        {
            var c = json[i];
            if (c == '"')
            {
                decoded = text.ToString();
                return i;
            }
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (i + 1 >= json.Length)
            {
                text.Append(c);
                break;
            }
            var d = json[++i];
            if (charactersEscaping)
            {
                text.Append(c).Append(d);
                continue;
            }
            switch (d)
            {
                case '"': case '\\': text.Append(d); break;
                case 'u' when i + 4 < json.Length
                              && ushort.TryParse(json.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)
                              && (char.IsSurrogate((char)code) || (polymorphicTypeKey.Length > 0 && code == polymorphicTypeKey[0])):
                    text.Append((char)code);
                    i += 4;
                    break;
                default: text.Append(c).Append(d); break;
            }
        }
        decoded = text.ToString();
        return json.Length;
    }
}
