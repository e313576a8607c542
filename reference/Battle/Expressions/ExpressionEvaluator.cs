/*
 * Turns expression texts into numbers in three steps: Parse fetches a checked tree from the cache
 * or builds one, Require compares the names in it with those the call supplies, and NCalc
 * evaluates the tree with the values bound. The two overloads that take a player index narrow the
 * result to float through Evaluate, while the dictionary overload keeps a double. The cache is a
 * plain dictionary without a lock and entries are never removed, so calls must not overlap across
 * threads.
 */
using System.Globalization;
using NCalc;
using NCalc.Factories;

namespace Brask.Reference.Battle;

/// <summary>
/// Arithmetic over numbers and named parameters, parsed by NCalc. Functions, comparisons, logic, bit operations
/// and texts are refused: design data only needs sums and products of the caster's level and grade, and a
/// function call or a string would make a record's meaning depend on the evaluator's library. Each distinct
/// text is parsed and checked once; evaluation runs on the caller's thread (the main thread).
/// </summary>
public sealed class ExpressionEvaluator : IExpressionEvaluator
{
    public const string LevelParameter = "level";
    public const string GradeParameter = "grade";

    // The parsed trees are cached here, so NCalc's own text cache is not used.
    private static readonly ExpressionConfiguration Configuration = new(new LogicalExpressionParserOptions(), new ExpressionEvaluationOptions(), cacheEnabled: false);

    private static readonly string[] WithCaster = { LevelParameter, GradeParameter };

    /// <summary>
    /// Keyed by the exact text, so "level*2" and "level * 2" are two entries. A text enters only
    /// after it passed Check; a refused one is parsed again, and throws again, on each call.
    /// </summary>
    private readonly Dictionary<string, Parsed> _cache = new(StringComparer.Ordinal);

    public float Eval(int playerIndex, string text, SpawnParameters spawnParameters)
    {
        var parsed = Parse(text);
        // Needed on every call, not just the first: the tree is shared by all overloads, so a text
        // cached here with level in it must still be refused by the overload without a caster.
        Require(parsed, text, WithCaster);
        // A new Expression per call keeps one caster's values from reaching the next; only the
        // tree is reused.
        var expression = new Expression(parsed.Tree, Configuration, null, CultureInfo.InvariantCulture);
        // For level 5 and tier 3, "level * 2 + grade" gives 13.
        if (parsed.UsesLevel) expression.Parameters[LevelParameter] = (int)spawnParameters.level;
        if (parsed.UsesGrade) expression.Parameters[GradeParameter] = (int)spawnParameters.tier;
        return Evaluate(expression, text);
    }

    public float Eval(int playerIndex, string text)
    {
        var parsed = Parse(text);
        Require(parsed, text, Array.Empty<string>());
        return Evaluate(new Expression(parsed.Tree, Configuration, null, CultureInfo.InvariantCulture), text);
    }

    /// <summary>The text's value with exactly the given named parameters, unrounded.</summary>
    public double Eval(string text, IReadOnlyDictionary<string, double> parameters)
    {
        var parsed = Parse(text);
        Require(parsed, text, parameters.Keys.ToArray());
        var expression = new Expression(parsed.Tree, Configuration, null, CultureInfo.InvariantCulture);
        // Supplying more parameters than the text names is allowed; the surplus ones are not
        // bound.
        foreach (var (name, value) in parameters)
            if (parsed.Names.Contains(name)) expression.Parameters[name] = value;
        object? result;
        try
        {
            result = expression.Evaluate();
        }
        catch (Exception e)
        {
            throw new ExpressionException($"Expression \"{text}\" cannot be evaluated: {e.Message}", e);
        }
        return result switch
        {
            int i => i,
            long l => l,
            double d => d,
            float f => f,
            decimal m => (double)m,
            _ => throw new ExpressionException($"Expression \"{text}\" gives {result ?? "nothing"}, not a number"),
        };
    }

    /// <summary>How many distinct texts have been parsed.</summary>
    public int CachedCount => _cache.Count;

    /// <summary>
    /// Throws ArgumentNullException for null, and ExpressionException for a text that does not
    /// parse or that Check refuses.
    /// </summary>
    private Parsed Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_cache.TryGetValue(text, out var cached)) return cached;
        LogicalExpression tree;
        try
        {
            // The invariant culture makes the point the decimal separator whatever the machine's
            // settings.
            tree = LogicalExpressionFactory.Create(text, new LogicalExpressionParserOptions(), CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            throw new ExpressionException($"Expression \"{text}\" does not parse: {e.Message}", e);
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Must run before the text is cached, because a cache hit skips the check; it also fills
        // names, which Parsed reads in its constructor.
        Check(tree, text, names);
        var parsed = new Parsed(tree, names);
        _cache[text] = parsed;
        return parsed;
    }

    /// <summary>
    /// The match is case-sensitive: "Level" is refused where only "level" is allowed. An empty
    /// allowed list means no parameter may appear.
    /// </summary>
    private static void Require(Parsed parsed, string text, string[] allowed)
    {
        foreach (var name in parsed.Names)
            if (Array.IndexOf(allowed, name) < 0)
                throw new ExpressionException(allowed.Length == 0
                    ? $"Expression \"{text}\" names the parameter '{name}'; this expression takes none"
                    : $"Expression \"{text}\" names the parameter '{name}'; only {string.Join(" and ", allowed.Select(a => $"'{a}'"))} {(allowed.Length == 1 ? "is" : "are")} known");
    }

    /// <summary>
    /// Walks the tree depth first and accepts only the listed node kinds, so a kind not named here
    /// is refused. For "2 * level + grade" it visits Plus, then Times with 2 and level, then grade,
    /// leaving both names in the set.
    /// </summary>
    private static void Check(LogicalExpression node, string text, HashSet<string> names)
    {
        switch (node)
        {
            case ValueExpression value when value.Type is NCalc.ValueType.Integer or NCalc.ValueType.Float:
                return;
            case Identifier identifier:
                names.Add(identifier.Name);
                return;
            case UnaryExpression unary when unary.Type is UnaryExpressionType.Negate or UnaryExpressionType.Positive:
                Check(unary.Expression, text, names);
                return;
            case BinaryExpression binary when binary.Type is BinaryExpressionType.Plus or BinaryExpressionType.Minus
                or BinaryExpressionType.Times or BinaryExpressionType.Div or BinaryExpressionType.Modulo
                or BinaryExpressionType.Exponentiation:
                Check(binary.LeftExpression, text, names);
                Check(binary.RightExpression, text, names);
                return;
            // The default case would refuse a function too; this one exists so that the message
            // can name it.
            case Function function:
                throw new ExpressionException($"Expression \"{text}\" calls the function '{function.Identifier.Name}'; only arithmetic is allowed");
            default:
                throw new ExpressionException($"Expression \"{text}\" uses {Describe(node)}; only numbers, '{LevelParameter}', '{GradeParameter}', + - * / % ** and parentheses are allowed");
        }
    }

    private static string Describe(LogicalExpression node) => node switch
    {
        BinaryExpression b => "the operator " + b.Type,
        UnaryExpression u => "the operator " + u.Type,
        ValueExpression v => "a value of type " + v.Type,
        TernaryExpression => "a conditional",
        _ => node.GetType().Name,
    };

    private static float Evaluate(Expression expression, string text)
    {
        object? result;
        try
        {
            result = expression.Evaluate();
        }
        catch (Exception e)
        {
            throw new ExpressionException($"Expression \"{text}\" cannot be evaluated: {e.Message}", e);
        }
        // Narrowing may round: the int 16777217 comes back as 16777216. Null or any type not
        // listed throws.
        return result switch
        {
            int i => i,
            long l => l,
            double d => (float)d,
            float f => f,
            decimal m => (float)m,
            _ => throw new ExpressionException($"Expression \"{text}\" gives {result ?? "nothing"}, not a number"),
        };
    }

    private sealed class Parsed
    {
        public Parsed(LogicalExpression tree, HashSet<string> names)
        {
            Tree = tree;
            Names = names;
            // Worked out once per text, so the caster overload needs no set lookups when it binds
            // values.
            UsesLevel = names.Contains(LevelParameter);
            UsesGrade = names.Contains(GradeParameter);
        }

        public LogicalExpression Tree { get; }
        public HashSet<string> Names { get; }
        public bool UsesLevel { get; }
        public bool UsesGrade { get; }
    }
}
