/*
 * Turns the numbers behind an upgrade into the texts of its row. For each context that arrives,
 * ValueUpgradeViewModel has ExtractValues evaluate its two NamedExpressions, first with the
 * current arguments and then with the next ones. A new ValueUpgradeStringProcessor then writes the
 * four results, their differences and the measure into the left and right patterns. An expression
 * is parsed anew at each evaluation, so bad text fails when a context arrives, not on
 * construction. Expressions keep their position and parameters in fields, so one instance can
 * serve only one evaluation at a time.
 */
using System.Globalization;
using System.Text;
using Brask.Game.Services.Localization;
using Brask.Ivra;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Services;

/// <summary>
/// An arithmetic expression over named parameters: numbers, names, + - * /, unary minus and parentheses.
/// </summary>
public sealed class NamedExpression
{
    private readonly string _text;
    /// <summary>
    /// Shared by all the parsing methods: each starts reading here and leaves it just past what it
    /// consumed.
    /// </summary>
    private int _pos;

    public NamedExpression(string text) => _text = text ?? throw new ArgumentNullException(nameof(text));

    /// <summary>
    /// Names are looked up here during Evaluate, so one expression can be run against several sets
    /// of values. With the initial empty dictionary any name throws.
    /// </summary>
    public IReadOnlyDictionary<string, float> Parameters { get; set; } = new Dictionary<string, float>();

    public float Evaluate()
    {
        // Starting over lets the same instance be evaluated again, even after a run that threw
        // halfway.
        _pos = 0;
        var value = Sum();
        Skip();
        // Sum stops at the first character it can't use, so leftovers are caught here: "2 3" stops
        // at '3', and "1e3" at 'e', since exponents are not read.
        if (_pos < _text.Length) throw Error("unexpected '" + _text[_pos] + "'");
        return (float)value;
    }

    private FormatException Error(string what) => new($"The expression \"{_text}\" is bad at position {_pos}: {what}.");

    private void Skip()
    {
        while (_pos < _text.Length && char.IsWhiteSpace(_text[_pos])) _pos++;
    }

    /// <summary>
    /// Lowest precedence. It folds from the left: 10 - 4 - 3 goes 10, 6, 3. Each operand is a whole
    /// Product, so 2 + 3 * 4 gives 14.
    /// </summary>
    private double Sum()
    {
        var value = Product();
        while (true)
        {
            Skip();
            if (_pos < _text.Length && _text[_pos] is '+' or '-')
            {
                var op = _text[_pos++];
                var right = Product();
                value = op == '+' ? value + right : value - right;
            }
            else return value;
        }
    }

    /// <summary>
    /// Folds from the left like Sum, so 12 / 3 * 2 is 8. The arithmetic is in double: dividing by
    /// zero gives infinity or NaN and doesn't throw.
    /// </summary>
    private double Product()
    {
        var value = Unary();
        while (true)
        {
            Skip();
            if (_pos < _text.Length && _text[_pos] is '*' or '/')
            {
                var op = _text[_pos++];
                var right = Unary();
                value = op == '*' ? value * right : value / right;
            }
            else return value;
        }
    }

    /// <summary>
    /// Calls itself so that signs can pile up: "2--3" is 5. There is no unary plus; "+2" reaches
    /// Atom and throws.
    /// </summary>
    private double Unary()
    {
        Skip();
        if (_pos < _text.Length && _text[_pos] == '-')
        {
            _pos++;
            return -Unary();
        }
        return Atom();
    }

    private double Atom()
    {
        Skip();
        if (_pos >= _text.Length) throw Error("the expression ends early");
        var c = _text[_pos];
        if (c == '(')
        {
            _pos++;
            // Starts again at the lowest precedence; the inner Sum returns at ')' because that is
            // no operator.
            var inner = Sum();
            Skip();
            if (_pos >= _text.Length || _text[_pos] != ')') throw Error("')' is missing");
            _pos++;
            return inner;
        }
        var start = _pos;
        if (char.IsDigit(c) || c == '.')
        {
            while (_pos < _text.Length && (char.IsDigit(_text[_pos]) || _text[_pos] == '.')) _pos++;
            // The whole run of digits and dots is taken, so "1.2.3" fails in double.Parse, with
            // that method's message and no position.
            return double.Parse(_text.AsSpan(start, _pos - start), NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        if (char.IsLetter(c) || c == '_')
        {
            while (_pos < _text.Length && (char.IsLetterOrDigit(_text[_pos]) || _text[_pos] == '_')) _pos++;
            // Digits may follow the first character, so "lvl2" is one name.
            var name = _text[start.._pos];
            return Parameters.TryGetValue(name, out var v) ? v : throw Error("no parameter named \"" + name + "\"");
        }
        throw Error("unexpected '" + c + "'");
    }
}

public interface IValueUpgradeContext
{
    IReadOnlyDictionary<string, float> currentValueArgs { get; }
    IReadOnlyDictionary<string, float> nextValueArgs { get; }
    bool maxLevelReached { get; }
}

public sealed class ValueUpgradeContext : IValueUpgradeContext
{
    public Dictionary<string, float> currentValueArgs { get; } = new();
    public Dictionary<string, float> nextValueArgs { get; } = new();
    public bool maxLevelReached { get; set; }
    /// <summary>
    /// The interface exposes the same dictionaries read-only, so later changes to them are visible
    /// through it.
    /// </summary>
    IReadOnlyDictionary<string, float> IValueUpgradeContext.currentValueArgs => currentValueArgs;
    IReadOnlyDictionary<string, float> IValueUpgradeContext.nextValueArgs => nextValueArgs;
}

public readonly record struct ValueUpgradeValues(float min, float max, float nextMin, float nextMax);

public static class ValueUpgradeContextExtensions
{
    /// <summary>
    /// Evaluates both expressions twice by swapping their Parameters, and leaves them pointing at
    /// the next arguments. Every name used must exist in both dictionaries, or Evaluate throws.
    /// </summary>
    public static ValueUpgradeValues ExtractValues(this IValueUpgradeContext context, NamedExpression lower, NamedExpression upper)
    {
        lower.Parameters = upper.Parameters = context.currentValueArgs;
        var min = lower.Evaluate();
        var max = upper.Evaluate();
        // Must come after min and max are computed, since both expressions read whatever
        // dictionary is set at that moment.
        lower.Parameters = upper.Parameters = context.nextValueArgs;
        return new ValueUpgradeValues(min, max, lower.Evaluate(), upper.Evaluate());
    }
}

/// <summary>Turns a pattern naming the values in braces into the text: floats show one decimal at most.</summary>
public sealed class ValueUpgradeStringProcessor
{
    private readonly List<(string key, object value)> _patternArgs;
    private readonly List<object> _fmtArgs = new();

    public ValueUpgradeStringProcessor(ValueUpgradeValues values, string measure)
    {
        _patternArgs = new()
        {
            ("min", values.min),
            ("max", values.max),
            ("nextMin", values.nextMin),
            ("nextMax", values.nextMax),
            ("deltaMin", values.nextMin - values.min),
            ("deltaMax", values.nextMax - values.max),
            ("measure", measure),
        };
    }

    /// <summary>
    /// Rewrites the names to numbered placeholders and lets string.Format fill them. "{min}-{max}
    /// {measure}" becomes "{0:0.#}-{1:0.#} {2}", which with 1.5, 3 and "kg" reads "1.5-3 kg". A
    /// name in braces that is not a key stays as it is and makes string.Format throw a
    /// FormatException.
    /// </summary>
    public string Process(string pattern)
    {
        // Numbering restarts at 0 on each call, so arguments left by a call that threw must go
        // first.
        _fmtArgs.Clear();
        var counter = 0;
        var text = new StringBuilder(pattern);
        foreach (var (key, value) in _patternArgs)
        {
            var from = 0;
            while (true)
            {
                var at = text.ToString().IndexOf(key, from, StringComparison.Ordinal);
                if (at < 0) break;
                // A key counts only right after '{'; the same letters in ordinary text are stepped
                // over.
                if (at == 0 || text[at - 1] != '{')
                {
                    from = at + key.Length;
                    continue;
                }
                // The default format is added only when '}' follows directly. "{min:0.00}" becomes
                // "{0:0.00}" and keeps its own format.
                var plainFloat = value is float && at + key.Length < text.Length && text[at + key.Length] == '}';
                text.Remove(at, key.Length);
                var number = counter.ToString(CultureInfo.InvariantCulture);
                text.Insert(at, plainFloat ? number + ":0.#" : number);
                // Each occurrence gets its own number and argument, so a name used twice adds its
                // value twice.
                _fmtArgs.Add(value);
                counter++;
                from = 0;
            }
        }
        // The measure goes in as an argument, so braces inside it are not read as placeholders.
        var result = string.Format(CultureInfo.InvariantCulture, text.ToString(), _fmtArgs.ToArray());
        _fmtArgs.Clear();
        return result;
    }
}

public interface IValueUpgradeViewModel : IDisposable
{
    Observable<string> leftValue { get; }
    Observable<string> rightValue { get; }
}

/// <summary>
/// Leaves out the localization and the value formatter that the view model's constructor also
/// takes, so the implementer of the delegate supplies them.
/// </summary>
public delegate IValueUpgradeViewModel ValueUpgradeViewModelFactory(UpgradeParameterVisualRef visualRef, string expressionMin, string expressionMax,
    Observable<IValueUpgradeContext> args);

/// <summary>One parameter's label and its now and after-upgrade texts, from a design record and two expressions.</summary>
public sealed class ValueUpgradeViewModel : WithCompositeDisposable, IValueUpgradeViewModel
{
    public ValueUpgradeViewModel(UpgradeParameterVisualRef visualRef, string lowerExpression, string upperExpression, Observable<IValueUpgradeContext> contexts,
        ILocalization localization, Func<float, string>? valueFormatter = null)
    {
        this.valueFormatter = valueFormatter ?? ValueUpgradeFormatter.Format;
        label = new LocalizedStringId(visualRef.label ?? "");
        var lower = new NamedExpression(lowerExpression);
        var upper = new NamedExpression(upperExpression);
        // Looked up once, here, so a later language change doesn't reach it. A measure without a
        // translation is shown as written in the record.
        var measure = string.IsNullOrEmpty(visualRef.measure) ? "Null Localize ID"
            : localization.TryGetString(new LocalizedStringId(visualRef.measure), out var unit) ? unit : visualRef.measure;
        // Nothing runs until someone subscribes. leftValue and rightValue each run this selector
        // for themselves, so with both subscribed each context is evaluated twice, through the
        // same two expressions.
        var pairs = contexts.Select(c =>
        {
            var processor = new ValueUpgradeStringProcessor(c.ExtractValues(lower, upper), measure);
            return (left: processor.Process(visualRef.patternLeft ?? ""), right: processor.Process(visualRef.patternRight ?? ""));
        });
        leftValue = pairs.Select(p => p.left);
        rightValue = pairs.Select(p => p.right);
        // Independent of the texts, which are still produced at the maximum level. It is not on
        // IValueUpgradeViewModel, so only holders of the class can read it.
        isMaxLevel = contexts.Select(c => c.maxLevelReached);
    }

    public LocalizedStringId label { get; }

    /// <summary>The text of one value, as the factory hands it to every upgrade row.</summary>
    public Func<float, string> valueFormatter { get; }

    public Observable<string> leftValue { get; }
    public Observable<string> rightValue { get; }
    public Observable<bool> isMaxLevel { get; }
}

/// <summary>A value as an upgrade row writes it: two decimals at most, ties to the even neighbour, no trailing zeros.</summary>
public static class ValueUpgradeFormatter
{
    // The product is taken in single precision first, so 0.125 is 12.5 exactly and rounds to 12, not 13.
    public static string Format(float value) =>
        (Math.Round((double)(value * 100f), MidpointRounding.ToEven) / 100.0).ToString("G15", CultureInfo.InvariantCulture);
}
