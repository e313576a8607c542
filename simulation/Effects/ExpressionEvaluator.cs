using System.Numerics;
using Brask.Reference.Battle;

namespace Brask.Simulation.Effects;

/// <summary>Evaluates the formula texts of effect records per player, with "level" and "grade" of the cast.</summary>
public interface IExpressionEvaluator
{
    Fix64 Eval(int playerIndex, string expression);
    Fix64 Eval(int playerIndex, string expression, SpawnParameters spawnParameters);
    Fix64 Eval(int playerIndex, string expression, IReadOnlyDictionary<string, Fix64> parameters);
}

/// <summary>
/// One parameter set per player, filled only while an evaluation runs. The arithmetic is fixed-point from the
/// number texts on, so every peer computes the same value bit for bit; a float evaluator would round differently
/// depending on the library and the machine.
/// </summary>
public sealed class ExpressionEvaluator : IExpressionEvaluator
{
    public const string Level = "level";
    public const string Grade = "grade";

    private readonly CachingExpressionEvaluator _evaluator = new();
    private readonly Dictionary<int, Dictionary<string, Fix64>> _playerToSharedParams = new();

    public ExpressionEvaluator(SimulationParameters parameters)
    {
        var count = parameters.players?.Length ?? 0;
        for (var i = 0; i < count; i++) _playerToSharedParams.Add(i, new Dictionary<string, Fix64>(StringComparer.Ordinal));
    }

    public Fix64 Eval(int playerIndex, string expression) => _evaluator.Eval(expression, _playerToSharedParams[playerIndex]);

    public Fix64 Eval(int playerIndex, string expression, SpawnParameters spawnParameters)
    {
        var set = _playerToSharedParams[playerIndex];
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

    public Fix64 Eval(int playerIndex, string expression, IReadOnlyDictionary<string, Fix64> parameters)
    {
        var set = _playerToSharedParams[playerIndex];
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
    public static int ToInt32(Fix64 value) =>
        value.RawValue >= 0 ? (int)(value.RawValue >> 32) : -(int)((-value.RawValue) >> 32);
}

/// <summary>Parses each distinct text once and keeps the parsed form for the evaluator's life.</summary>
public sealed class CachingExpressionEvaluator
{
    private readonly Dictionary<string, FixedExpression> _cachedExpressions = new(StringComparer.Ordinal);

    public Fix64 Eval(string expression, IReadOnlyDictionary<string, Fix64> parameters)
    {
        ArgumentNullException.ThrowIfNull(expression);
        if (!_cachedExpressions.TryGetValue(expression, out var parsed))
        {
            parsed = FixedExpression.Parse(expression);
            _cachedExpressions.Add(expression, parsed);
        }
        return parsed.Evaluate(parameters);
    }
}

/// <summary>
/// Arithmetic over fixed-point numbers and named parameters: + - * / %, ** with a whole exponent, unary signs and
/// parentheses. Number texts are converted exactly (truncated toward zero past 32 fraction bits, as a conversion
/// from a double would), so "0.1" is the raw value 429496729.
/// </summary>
public sealed class FixedExpression
{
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

    public Fix64 Evaluate(IReadOnlyDictionary<string, Fix64> parameters)
    {
        try
        {
            return _root.Eval(parameters);
        }
        catch (DivideByZeroException)
        {
            throw new ExpressionException($"Expression \"{_text}\" cannot be evaluated: division by zero");
        }
        catch (KeyNotFoundException e)
        {
            throw new ExpressionException($"Expression \"{_text}\" cannot be evaluated: {e.Message}");
        }
    }

    private abstract class Node
    {
        public abstract Fix64 Eval(IReadOnlyDictionary<string, Fix64> parameters);
    }

    private sealed class Number(Fix64 value) : Node
    {
        public override Fix64 Eval(IReadOnlyDictionary<string, Fix64> parameters) => value;
    }

    private sealed class Name(string name) : Node
    {
        public override Fix64 Eval(IReadOnlyDictionary<string, Fix64> parameters) =>
            parameters.TryGetValue(name, out var value) ? value : throw new KeyNotFoundException($"the parameter '{name}' is not set");
    }

    private sealed class Negate(Node operand) : Node
    {
        public override Fix64 Eval(IReadOnlyDictionary<string, Fix64> parameters) => -operand.Eval(parameters);
    }

    private sealed class Binary(char op, Node left, Node right) : Node
    {
        public override Fix64 Eval(IReadOnlyDictionary<string, Fix64> parameters)
        {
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

        private static Fix64 Power(Fix64 a, Fix64 b)
        {
            if ((b.RawValue & 0xFFFFFFFFL) != 0)
                throw new KeyNotFoundException($"the exponent {b} is not a whole number");
            var n = ExpressionEvaluator.ToInt32(b);
            var result = Fix64.One;
            for (var i = 0; i < Math.Abs(n); i++) result *= a;
            return n < 0 ? Fix64.One / result : result;
        }
    }

    private sealed class Parser(string text)
    {
        private int _pos;

        public Node ParseAll()
        {
            var node = ParseSum();
            SkipBlanks();
            if (_pos < text.Length) throw Fail($"unexpected '{text[_pos]}' at position {_pos + 1}");
            return node;
        }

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
                return new Name(text[start.._pos]);
            }
            throw Fail($"unexpected '{c}' at position {_pos + 1}");
        }

        private Fix64 ParseNumber()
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
            if (whole.Length == 0 && fraction.Length == 0) throw Fail($"a lone '.' at position {start + 1}");
            var integer = whole.Length == 0 ? BigInteger.Zero : BigInteger.Parse(whole, System.Globalization.CultureInfo.InvariantCulture);
            if (integer > int.MaxValue) throw Fail($"the number {whole} is too large");
            var raw = integer << 32;
            if (fraction.Length > 0)
                raw += (BigInteger.Parse(fraction, System.Globalization.CultureInfo.InvariantCulture) << 32) / BigInteger.Pow(10, fraction.Length);
            return Fix64.FromRaw((long)raw);
        }

        private void SkipBlanks()
        {
            while (_pos < text.Length && char.IsWhiteSpace(text[_pos])) _pos++;
        }

        private bool Peek(char c) => _pos < text.Length && text[_pos] == c;

        private bool PeekAt(int offset, char c) => _pos + offset < text.Length && text[_pos + offset] == c;

        private ExpressionException Fail(string why) => new($"Expression \"{text}\" does not parse: {why}");
    }
}
