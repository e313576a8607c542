/*
 * Turns formula text into a 32-bit float. ExpressionEvaluator lends the player's parameter set the
 * values of the current call, CachingExpressionEvaluator looks up or parses the text, and
 * FixedExpression walks the parsed tree with those parameters. The tree holds names and not their
 * values, so one parse serves different players and levels. The parameter sets are shared between
 * calls, which is why whatever a call adds is removed in a finally block. Malformed text and
 * failed arithmetic both surface as ExpressionException.
 */
using Brask.Reference.Battle;

namespace Brask.Simulation.Effects;

/// <summary>Evaluates the formula texts of effect records per player, with "level" and "grade" of the cast.</summary>
public interface IExpressionEvaluator
{
    float Eval(int playerIndex, string expression);
    float Eval(int playerIndex, string expression, SpawnParameters spawnParameters);
    float Eval(int playerIndex, string expression, IReadOnlyDictionary<string, Fix64> parameters);
}

/// <summary>
/// One parameter set per player, filled only while an evaluation runs. Every peer reads a result as the same
/// 32-bit float (callers take it to fixed point with <see cref="Fix64.FromSingle"/>), so all of them hash one state.
/// </summary>
public sealed class ExpressionEvaluator : IExpressionEvaluator
{
    public const string Level = "level";
    public const string Grade = "grade";

    private readonly CachingExpressionEvaluator _evaluator = new();
    /// <summary>
    /// Keys run from 0 to the player count less one; another index throws KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<int, Dictionary<string, Fix64>> _playerToSharedParams = new();

    public ExpressionEvaluator(SimulationParameters parameters)
    {
        var count = parameters.players.Length;
        for (var i = 0; i < count; i++) _playerToSharedParams.Add(i, new Dictionary<string, Fix64>(StringComparer.Ordinal));
    }

    /// <summary>
    /// The set is empty between evaluations, so here a text that uses a name such as level throws.
    /// </summary>
    public float Eval(int playerIndex, string expression) => _evaluator.Eval(expression, _playerToSharedParams[playerIndex]);

    public float Eval(int playerIndex, string expression, SpawnParameters spawnParameters)
    {
        var set = _playerToSharedParams[playerIndex];
        // Add throws on a name already present, so nothing is overwritten silently, and this call
        // cannot be nested in another for the same player. It stands outside the try so that the
        // finally removes only what this call put in.
        set.Add(Grade, Fix64.FromInt32(spawnParameters.tier));
        try
        {
            set.Add(Level, Fix64.FromInt32(spawnParameters.level));
            try
            {
                return _evaluator.Eval(expression, set);
            }
            finally
            {
                set.Remove(Level);
            }
        }
        finally
        {
            set.Remove(Grade);
        }
    }

    public float Eval(int playerIndex, string expression, IReadOnlyDictionary<string, Fix64> parameters)
    {
        var set = _playerToSharedParams[playerIndex];
        // Remembers what really went in. If a name is already in the set, Add throws, the names
        // added before it are removed and the older entry stays.
        var added = new List<string>();
        try
        {
            foreach (var (name, value) in parameters)
            {
                set.Add(name, value);
                added.Add(name);
            }
            return _evaluator.Eval(expression, set);
        }
        finally
        {
            foreach (var name in added) set.Remove(name);
        }
    }

    /// <summary>The integer part, toward zero, as record numbers that count things are read.</summary>
    public static int ToInt32(float value) => (int)value;
}

/// <summary>Parses each distinct text once and keeps the parsed form for the evaluator's life.</summary>
public sealed class CachingExpressionEvaluator
{
    /// <summary>
    /// Keyed by the exact text, so "1+1" and "1 + 1" are parsed separately.
    /// </summary>
    private readonly Dictionary<string, FixedExpression> _cachedExpressions = new(StringComparer.Ordinal);

    public float Eval(string expression, IReadOnlyDictionary<string, Fix64> parameters)
    {
        ArgumentNullException.ThrowIfNull(expression);
        if (!_cachedExpressions.TryGetValue(expression, out var parsed))
        {
            // A text that does not parse throws here before it is stored, and so is parsed again
            // on each call.
            parsed = FixedExpression.Parse(expression);
            _cachedExpressions.Add(expression, parsed);
        }
        return parsed.Evaluate(parameters);
    }
}

/// <summary>
/// Arithmetic over exact decimals and named parameters: + - * / %, ** with a whole exponent, unary signs and
/// parentheses. The literals of a text are decimals, so "0.35 + level * 0.05" at level 3 is 0.5 and not a sum
/// of two rounded binary fractions; only the result is rounded, to the nearest 32-bit float. Decimal arithmetic
/// is done in software, so every peer gets the same bits.
/// </summary>
public sealed class FixedExpression
{
    /// <summary>
    /// 2 to the power 32, the raw units in one whole, for a Fix64 with 32 fraction bits.
    /// </summary>
    private static readonly decimal RawOne = 4294967296m;

    private readonly string _text;
    private readonly Node _root;

    private FixedExpression(string text, Node root)
    {
        _text = text;
        _root = root;
    }

    public static FixedExpression Parse(string text)
    {
        var parser = new Parser(text);
        return new FixedExpression(text, parser.ParseAll());
    }

    public float Evaluate(IReadOnlyDictionary<string, Fix64> parameters)
    {
        decimal value;
        try
        {
            value = _root.Eval(parameters);
        }
        catch (DivideByZeroException)
        {
            throw new ExpressionException($"Expression \"{_text}\" cannot be evaluated: division by zero");
        }
        catch (OverflowException)
        {
            throw new ExpressionException($"Expression \"{_text}\" cannot be evaluated: a value is out of range");
        }
        catch (KeyNotFoundException e)
        {
            throw new ExpressionException($"Expression \"{_text}\" cannot be evaluated: {e.Message}");
        }
        return (float)value;
    }

    /// <summary>
    /// Whole values take the shift, the rest the division: raw 12884901888 is 3, while raw
    /// 6442450944 has low bits set and gives 1.5. The shift keeps the sign, so raw -4294967296 is
    /// -1.
    /// </summary>
    private static decimal ToDecimal(Fix64 value) => (value.RawValue & 0xFFFFFFFFL) == 0 ? value.RawValue >> 32 : value.RawValue / RawOne;

    private abstract class Node
    {
        public abstract decimal Eval(IReadOnlyDictionary<string, Fix64> parameters);
    }

    private sealed class Number(decimal value) : Node
    {
        public override decimal Eval(IReadOnlyDictionary<string, Fix64> parameters) => value;
    }

    private sealed class Name(string name) : Node
    {
        public override decimal Eval(IReadOnlyDictionary<string, Fix64> parameters) =>
            parameters.TryGetValue(name, out var value) ? ToDecimal(value) : throw new KeyNotFoundException($"the parameter '{name}' is not set");
    }

    private sealed class Negate(Node operand) : Node
    {
        public override decimal Eval(IReadOnlyDictionary<string, Fix64> parameters) => -operand.Eval(parameters);
    }

    private sealed class Binary(char op, Node left, Node right) : Node
    {
        public override decimal Eval(IReadOnlyDictionary<string, Fix64> parameters)
        {
            // Both sides are evaluated first, whatever the operator. The last arm takes the '^'
            // that ParseUnary builds for **; that tag lives only in the tree, and in a formula's
            // text the character does not parse.
            var a = left.Eval(parameters);
            var b = right.Eval(parameters);
            return op switch
            {
                '+' => a + b,
                '-' => a - b,
                '*' => a * b,
                '/' => a / b,
                '%' => a % b,
                _ => Power(a, b),
            };
        }

        private static decimal Power(decimal a, decimal b)
        {
            // Thrown as KeyNotFoundException because that is the one case where Evaluate passes
            // the inner message on. An exponent such as 2.0 counts as whole.
            if (b != decimal.Truncate(b)) throw new KeyNotFoundException($"the exponent {b.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a whole number");
            // Bounds the loop and keeps the cast to int in range.
            if (Math.Abs(b) > 64) throw new OverflowException();
            var n = (int)b;
            var result = 1m;
            for (var i = 0; i < Math.Abs(n); i++) result *= a;
            // 2 ** -3 multiplies up to 8 and returns 1 / 8 = 0.125. An exponent of 0 gives 1, and
            // zero to a negative power ends as a division by zero.
            return n < 0 ? 1m / result : result;
        }
    }

    private sealed class Parser(string text)
    {
        /// <summary>
        /// Index, from 0, of the next unread character; each parse method leaves it past what it
        /// took.
        /// </summary>
        private int _pos;

        public Node ParseAll()
        {
            var node = ParseSum();
            SkipBlanks();
            // Leftover text is an error: "1 2" reads the 1 and stops at the 2.
            if (_pos < text.Length) throw Fail($"unexpected '{text[_pos]}' at position {_pos + 1}");
            return node;
        }

        /// <summary>
        /// Wrapping the node so far as the left operand makes equal operators group from the left:
        /// 8 - 3 - 2 is (8 - 3) - 2 = 3. Products are read whole first, so they bind tighter.
        /// </summary>
        private Node ParseSum()
        {
            var node = ParseProduct();
            while (true)
            {
                SkipBlanks();
                if (Peek('+')) { _pos++; node = new Binary('+', node, ParseProduct()); }
                else if (Peek('-')) { _pos++; node = new Binary('-', node, ParseProduct()); }
                else return node;
            }
        }

        private Node ParseProduct()
        {
            var node = ParseUnary();
            while (true)
            {
                SkipBlanks();
                if (Peek('*') && !PeekAt(1, '*')) { _pos++; node = new Binary('*', node, ParseUnary()); }
                else if (Peek('/')) { _pos++; node = new Binary('/', node, ParseUnary()); }
                else if (Peek('%')) { _pos++; node = new Binary('%', node, ParseUnary()); }
                else return node;
            }
        }

        /// <summary>
        /// A sign covers the whole power, so -2 ** 2 is -4. The exponent is read by this method
        /// again, so it may carry a sign, and chains group from the right: 2 ** 3 ** 2 is 2 ** 9 =
        /// 512.
        /// </summary>
        private Node ParseUnary()
        {
            SkipBlanks();
            if (Peek('-')) { _pos++; return new Negate(ParseUnary()); }
            if (Peek('+')) { _pos++; return ParseUnary(); }
            var node = ParsePrimary();
            SkipBlanks();
            if (Peek('*') && PeekAt(1, '*'))
            {
                _pos += 2;
                return new Binary('^', node, ParseUnary());
            }
            return node;
        }

        private Node ParsePrimary()
        {
            SkipBlanks();
            if (_pos >= text.Length) throw Fail("it ends where a value is expected");
            var c = text[_pos];
            if (c == '(')
            {
                _pos++;
                var inner = ParseSum();
                SkipBlanks();
                if (!Peek(')')) throw Fail($"a '(' at position {_pos} is not closed");
                _pos++;
                return inner;
            }
            if (char.IsAsciiDigit(c) || c == '.') return new Number(ParseNumber());
            if (char.IsAsciiLetter(c) || c == '_')
            {
                var start = _pos;
                while (_pos < text.Length && (char.IsAsciiLetterOrDigit(text[_pos]) || text[_pos] == '_')) _pos++;
                // Names are not checked while parsing; an unknown one fails only in Evaluate.
                return new Name(text[start.._pos]);
            }
            throw Fail($"unexpected '{c}' at position {_pos + 1}");
        }

        private decimal ParseNumber()
        {
            var start = _pos;
            while (_pos < text.Length && char.IsAsciiDigit(text[_pos])) _pos++;
            var whole = text[start.._pos];
            var fraction = "";
            if (Peek('.'))
            {
                _pos++;
                var fs = _pos;
                while (_pos < text.Length && char.IsAsciiDigit(text[_pos])) _pos++;
                fraction = text[fs.._pos];
            }
            // Digits may be missing on one side of the point but not both: .5 is 0.5 and 5. is 5.
            if (whole.Length == 0 && fraction.Length == 0) throw Fail($"a lone '.' at position {start + 1}");
            // int.MaxValue has ten digits, so the length test turns away longer numbers before
            // decimal.Parse sees them; leading zeros do not count. 2147483647 passes and
            // 2147483648 fails.
            if (whole.TrimStart('0').Length > 10 || (whole.Length > 0 && decimal.Parse(whole, System.Globalization.CultureInfo.InvariantCulture) > int.MaxValue))
                throw Fail($"the number {whole} is too large");
            // Digits past the 20th after the point do not reach the 32 fraction bits of the result.
            if (fraction.Length > 20) fraction = fraction[..20];
            // The invariant culture keeps the point as the decimal separator on machines with
            // other settings.
            return decimal.Parse((whole.Length == 0 ? "0" : whole) + (fraction.Length > 0 ? "." + fraction : ""), System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture);
        }

        private void SkipBlanks()
        {
            while (_pos < text.Length && char.IsWhiteSpace(text[_pos])) _pos++;
        }

        private bool Peek(char c) => _pos < text.Length && text[_pos] == c;

        private bool PeekAt(int offset, char c) => _pos + offset < text.Length && text[_pos + offset] == c;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write throw themselves and the
        /// path visibly ends there.
        /// </summary>
        private ExpressionException Fail(string why) => new($"Expression \"{text}\" does not parse: {why}");
    }
}
