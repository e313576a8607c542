/*
 * Implements the portable query interface over an IEnumerable<T>. Sequence operators hand the
 * source to the matching Enumerable method and wrap the result through LinqWrapper, so calls chain
 * and elements are read only on enumeration. Picks, counts, sums and extremes run at once in loops
 * of their own, some with a shortcut for lists and collections. Small adapters turn portable
 * functions into the delegates and comparers the standard operators expect, and Defaults supplies
 * them for common key types. Nothing is cached, so consuming a lazy source twice runs its
 * selectors and predicates twice.
 */
using System.Collections;

namespace Ostra.Pravik.Core.Collections.Linq;

/// <summary>
/// Thin stateless adapter from the portable sequence onto the standard lazy query operators. It shares its source
/// with whoever made it; every sequence result is wrapped again.
/// </summary>
public sealed class LinqEnumerable<T> : ILinqEnumerable<T>
{
    private const string NoElements = "Sequence contains no elements";
    private const string NoMatch = "Sequence contains no matching element";
    private const string MoreThanOne = "Sequence contains more than one element";
    private const string MoreThanOneMatch = "Sequence contains more than one matching element";

    private readonly IEnumerable<T> _source;

    public LinqEnumerable(IEnumerable<T> source)
    {
        _source = source;
    }

    private static ILinqEnumerable<TR> Wrap<TR>(IEnumerable<TR> source) => LinqWrapper.Wrap(source);

    /// <summary>
    /// Yields a Func that forwards to the predicate. The predicate itself is first called when an
    /// element is tested, not when a lazy view is built.
    /// </summary>
    private static Func<TX, bool> Adapt<TX>(Predicate<TX> predicate) => new PredicateAdapter<TX>(predicate).Function;

    // ---- element tests and picks -------------------------------------------------------------------------------

    public bool Any()
    {
        // Advances at most once, so a lazy or endless source is not read further, and the
        // enumerator is disposed on return.
        using var e = _source.GetEnumerator();
        return e.MoveNext();
    }

    public bool Any(Predicate<T> predicate) => Enumerable.Any(_source, Adapt(predicate));

    public bool All(Predicate<T> predicate) => Enumerable.All(_source, Adapt(predicate));

    public ILinqEnumerable<T> Where(Predicate<T> predicate) => Wrap(Enumerable.Where(_source, Adapt(predicate)));

    public T First()
    {
        // Lists and arrays are indexed directly, without creating an enumerator; other sources are
        // advanced by one element.
        if (_source is IList<T> list)
        {
            if (list.Count > 0) return list[0];
            throw new InvalidOperationException(NoElements);
        }
        using var e = _source.GetEnumerator();
        if (e.MoveNext()) return e.Current;
        throw new InvalidOperationException(NoElements);
    }

    public T First(Predicate<T> predicate)
    {
        // Stops at the first match, so the predicate does not see later elements.
        foreach (var item in _source)
        {
            if (predicate(item)) return item;
        }
        throw new InvalidOperationException(NoMatch);
    }

    public T FirstOrDefault()
    {
        if (_source is IList<T> list) return list.Count > 0 ? list[0] : default!;
        using var e = _source.GetEnumerator();
        return e.MoveNext() ? e.Current : default!;
    }

    public T FirstOrDefault(Predicate<T> predicate)
    {
        foreach (var item in _source)
        {
            if (predicate(item)) return item;
        }
        return default!;
    }

    public T Last() => TryGetLast(out var found, out var value) ? value : throw new InvalidOperationException(NoElements);

    public T LastOrDefault() => TryGetLast(out _, out var value) ? value : default!;

    /// <summary>
    /// Returns the same flag as found; value is meaningful only when it is true. A list of three
    /// elements is answered with list[2], while other sources are read to their end, so an endless
    /// one does not return.
    /// </summary>
    private bool TryGetLast(out bool found, out T value)
    {
        if (_source is IList<T> list)
        {
            found = list.Count > 0;
            value = found ? list[list.Count - 1] : default!;
            return found;
        }
        found = false;
        value = default!;
        foreach (var item in _source)
        {
            found = true;
            value = item;
        }
        return found;
    }

    // The predicate forms read the whole source forward, so predicates see every element in order.
    public T Last(Predicate<T> predicate) =>
        TryGetLastMatch(predicate, out var value) ? value : throw new InvalidOperationException(NoMatch);

    public T LastOrDefault(Predicate<T> predicate) => TryGetLastMatch(predicate, out var value) ? value : default!;

    private bool TryGetLastMatch(Predicate<T> predicate, out T value)
    {
        // A separate flag is needed because the match may itself be the default value, such as 0
        // in a sequence of ints.
        var found = false;
        value = default!;
        foreach (var item in _source)
        {
            if (!predicate(item)) continue;
            found = true;
            value = item;
        }
        return found;
    }

    public T Single() => TryGetSingle(out var value) ? value : throw new InvalidOperationException(NoElements);

    public T SingleOrDefault() => TryGetSingle(out var value) ? value : default!;

    /// <summary>
    /// Returns false only for an empty source and throws for two or more elements, so
    /// SingleOrDefault also fails on {1, 2}. The exception for the empty case is left to Single.
    /// </summary>
    private bool TryGetSingle(out T value)
    {
        if (_source is IList<T> list)
        {
            switch (list.Count)
            {
                case 0:
                    value = default!;
                    return false;
                case 1:
                    value = list[0];
                    return true;
                default:
                    throw new InvalidOperationException(MoreThanOne);
            }
        }
        using var e = _source.GetEnumerator();
        if (!e.MoveNext())
        {
            value = default!;
            return false;
        }
        value = e.Current;
        // The second advance only checks that nothing follows, so at most two elements are read.
        if (e.MoveNext()) throw new InvalidOperationException(MoreThanOne);
        return true;
    }

    public T Single(Predicate<T> predicate) =>
        TryGetSingleMatch(predicate, out var value) ? value : throw new InvalidOperationException(NoMatch);

    public T SingleOrDefault(Predicate<T> predicate) => TryGetSingleMatch(predicate, out var value) ? value : default!;

    /// <summary>
    /// Reads the whole source before judging, so the predicate sees each element even after a
    /// second match. For {1, 2, 3, 4} and an even test, count ends at 2 and the method throws; with
    /// no match it returns false and the caller picks between default and exception.
    /// </summary>
    private bool TryGetSingleMatch(Predicate<T> predicate, out T value)
    {
        value = default!;
        long count = 0;
        foreach (var item in _source)
        {
            if (!predicate(item)) continue;
            value = item;
            count = checked(count + 1);
        }
        if (count > 1) throw new InvalidOperationException(MoreThanOneMatch);
        return count == 1;
    }

    public bool Contains(T value)
    {
        // A collection answers with its own notion of equality, for example a HashSet<T> with a
        // custom comparer. Other sources are searched with the default equality, stopping at the
        // first hit.
        if (_source is ICollection<T> collection) return collection.Contains(value);
        var comparer = EqualityComparer<T>.Default;
        foreach (var item in _source)
        {
            if (comparer.Equals(item, value)) return true;
        }
        return false;
    }

    public int Count()
    {
        if (_source is ICollection<T> collection) return collection.Count;
        // Catches collections such as Queue<T>, which has a count through the untyped interface
        // but does not implement ICollection<T>.
        if (_source is ICollection untyped) return untyped.Count;
        var count = 0;
        using var e = _source.GetEnumerator();
        while (e.MoveNext()) count = checked(count + 1);
        return count;
    }

    public int Count(Predicate<T> selector)
    {
        var count = 0;
        foreach (var item in _source)
        {
            // Counting past int.MaxValue throws OverflowException instead of wrapping to a
            // negative count.
            if (selector(item)) count = checked(count + 1);
        }
        return count;
    }

    // ---- lazy views ----------------------------------------------------------------------------------------------

    public ILinqEnumerable<TSubtype> OfType<TSubtype>() => Wrap(Enumerable.OfType<TSubtype>(_source));

    /// <summary>
    /// The type filter runs first, so the predicate receives only TSubtype values; null elements
    /// are dropped by OfType.
    /// </summary>
    public ILinqEnumerable<TSubtype> OfType<TSubtype>(Predicate<TSubtype> predicate) =>
        Wrap(Enumerable.Where(Enumerable.OfType<TSubtype>(_source), Adapt(predicate)));

    /// <summary>
    /// An element that does not convert throws InvalidCastException only when enumeration reaches
    /// it, after earlier elements were delivered. Boxed numbers are unboxed, not converted, so an
    /// int does not become a long.
    /// </summary>
    public ILinqEnumerable<TSubtype> Cast<TSubtype>() => Wrap(Enumerable.Cast<TSubtype>(_source));

    /// <summary>
    /// Works as a set difference, so duplicates vanish too: {1, 1, 2, 3} except {3} gives 1, 2.
    /// </summary>
    public ILinqEnumerable<T> Except(IEnumerable<T> subset) => Wrap(Enumerable.Except(_source, subset));

    public ILinqEnumerable<TResult> Select<TResult>(Func<T, TResult> selector) => Wrap(Enumerable.Select(_source, selector));

    public ILinqEnumerable<T> Distinct() => Wrap(Enumerable.Distinct(_source));

    /// <summary>
    /// Yields each common value once, in the order of this source: {3, 1, 3, 2} with {2, 3} gives
    /// 3, 2.
    /// </summary>
    public ILinqEnumerable<T> Intersect(IEnumerable<T> other) => Wrap(Enumerable.Intersect(_source, other));

    /// <summary>Stable ascending order by <paramref name="compare"/>; only the sign of its result counts.</summary>
    public ILinqEnumerable<T> OrderBy<TKey>(Func<T, TKey> keySelector, Func<TKey, TKey, int> compare) =>
        Wrap(Enumerable.OrderBy(_source, keySelector, new PravikComparer<TKey>(compare)));

    /// <summary>
    /// The selector runs when enumeration reaches its element, and the inner sequences follow one
    /// another in source order.
    /// </summary>
    public ILinqEnumerable<TR> SelectMany<TR>(Func<T, ILinqEnumerable<TR>> selector) =>
        Wrap(Enumerable.SelectMany(_source, new SelectorAdapter<TR>(selector).Function));

    /// <summary>
    /// A zero or negative count gives an empty view here, and in Skip leaves the source whole.
    /// </summary>
    public ILinqEnumerable<T> Take(int count) => Wrap(Enumerable.Take(_source, count));

    /// <summary>
    /// Ends at the first failure, unlike Where: for {1, 2, 5, 1} and a test for below 3 this gives
    /// 1, 2, and SkipWhile gives the remaining 5, 1.
    /// </summary>
    public ILinqEnumerable<T> TakeWhile(Predicate<T> predicate) => Wrap(Enumerable.TakeWhile(_source, Adapt(predicate)));

    public ILinqEnumerable<T> Skip(int count) => Wrap(Enumerable.Skip(_source, count));

    public ILinqEnumerable<T> SkipWhile(Predicate<T> predicate) => Wrap(Enumerable.SkipWhile(_source, Adapt(predicate)));

    public ILinqEnumerable<T> Concat(IEnumerable<T> other) => Wrap(Enumerable.Concat(_source, other));

    /// <summary>
    /// Wrapping the inner sequence makes the call bind to the ILinqEnumerable overload below, so it
    /// does not call itself.
    /// </summary>
    public ILinqEnumerable<TResult> Join<TInner, TKey, TResult>(IEnumerable<TInner> inner, Func<T, TKey> outerKeySelector,
        Func<TInner, TKey> innerKeySelector, Func<T, TInner, TResult> resultSelector,
        Func<TKey, TKey, bool> equals, Func<TKey, int> getHash) =>
        Join(LinqWrapper.Wrap(inner), outerKeySelector, innerKeySelector, resultSelector, equals, getHash);

    /// <summary>Inner equi-join: results in outer order and, per outer element, in inner order.</summary>
    public ILinqEnumerable<TResult> Join<TInner, TKey, TResult>(ILinqEnumerable<TInner> inner, Func<T, TKey> outerKeySelector,
        Func<TInner, TKey> innerKeySelector, Func<T, TInner, TResult> resultSelector,
        Func<TKey, TKey, bool> equals, Func<TKey, int> getHash) =>
        Wrap(Enumerable.Join(_source, inner, outerKeySelector, innerKeySelector, resultSelector,
            new LinqEqualityComparer<TKey>(equals, getHash)));

    // ---- aggregates ----------------------------------------------------------------------------------------------

    public int MaxInteger(Func<T, int> selector) => Extreme(selector, (v, best) => v > best);
    public int MinInteger(Func<T, int> selector) => Extreme(selector, (v, best) => v < best);
    public long MaxLong(Func<T, long> selector) => Extreme(selector, (v, best) => v > best);
    public long MinLong(Func<T, long> selector) => Extreme(selector, (v, best) => v < best);

    // A NaN result gives way to the next value; a NaN value never replaces a number.
    public double MaxDouble(Func<T, double> selector) => Extreme(selector, (v, best) => v > best || double.IsNaN(best));
    /// <summary>
    /// For NaN, 2, NaN the best value goes from NaN to 2 and stays there; only a source of nothing
    /// but NaN gives NaN.
    /// </summary>
    public float MaxFloat(Func<T, float> selector) => Extreme(selector, (v, best) => v > best || float.IsNaN(best));

    // A single NaN anywhere makes the minimum NaN.
    public double MinDouble(Func<T, double> selector) => Extreme(selector, (v, best) => v < best || double.IsNaN(v));
    /// <summary>
    /// For 2, NaN, 1 the best value becomes NaN at the second step and stays, because 1 &lt; NaN is
    /// false.
    /// </summary>
    public float MinFloat(Func<T, float> selector) => Extreme(selector, (v, best) => v < best || float.IsNaN(v));

    /// <summary>
    /// Shared loop of the Max and Min members. The first selected value is the starting best, and
    /// replaces(v, best) decides whether each later value takes over: for 3, 7, 5 under MaxInteger
    /// the best goes 3, 7, 7. Starting from a real value avoids an artificial lower or upper bound,
    /// and is why an empty source has to throw. The selector runs once per element.
    /// </summary>
    private TN Extreme<TN>(Func<T, TN> selector, Func<TN, TN, bool> replaces)
    {
        using var e = _source.GetEnumerator();
        if (!e.MoveNext()) throw new InvalidOperationException(NoElements);
        var best = selector(e.Current);
        while (e.MoveNext())
        {
            var v = selector(e.Current);
            if (replaces(v, best)) best = v;
        }
        return best;
    }

    public int SumInteger(Func<T, int> selector)
    {
        var sum = 0;
        // Each partial sum is checked, not just the total: int.MaxValue, 1, -1 throws at the
        // second element although the full sum would fit. An empty source gives 0.
        foreach (var item in _source) sum = checked(sum + selector(item));
        return sum;
    }

    public long SumLong(Func<T, long> selector)
    {
        var sum = 0L;
        foreach (var item in _source) sum = checked(sum + selector(item));
        return sum;
    }

    public double SumDouble(Func<T, double> selector)
    {
        var sum = 0.0;
        // Floating-point addition does not throw: overflow gives infinity and a NaN carries
        // through to the result. Rounding happens at each step, so the order of the source can
        // change the last digits.
        foreach (var item in _source) sum += selector(item);
        return sum;
    }

    /// <summary>Adds in double precision and rounds to single once at the end.</summary>
    public float SumFloat(Func<T, float> selector)
    {
        // For 16777216, 1, 1 the double sum is 16777218, whereas adding in single precision would
        // lose both ones.
        var sum = 0.0;
        foreach (var item in _source) sum += selector(item);
        return (float)sum;
    }

    // ---- consumers and copies ------------------------------------------------------------------------------------

    public void ForEach(Action<T> consumer)
    {
        // Runs at once in source order. If the source is a List<T>, a consumer that adds to or
        // removes from it makes the enumeration throw.
        foreach (var item in _source) consumer(item);
    }

    /// <summary>
    /// Makes a new list, so adding to or removing from it leaves the source alone; the elements
    /// themselves are not cloned.
    /// </summary>
    public List<T> ToList() => new(_source);

    /// <summary>The descriptor is accepted for portable callers and not used.</summary>
    public T[] ToArray(Type? element) => Enumerable.ToArray(_source);

    public Dictionary<TKey, TValue> ToDictionary<TKey, TValue>(Func<T, TKey> keySelect, Func<T, TValue> itemSelect)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        // Add rather than an indexer assignment, so a repeated key throws ArgumentException
        // instead of replacing the earlier value. A null key fails as well.
        foreach (var item in _source) result.Add(keySelect(item), itemSelect(item));
        return result;
    }

    // ---- members of the class beyond the interface --------------------------------------------------------------

    public ILinqEnumerable<TSubtype> Where<TSubtype>(Predicate<TSubtype> predicate) => OfType(predicate);

    /// <summary>
    /// Gives the default both when no element has the type and when the first that does equals that
    /// default.
    /// </summary>
    public TSubtype FirstOrDefault<TSubtype>() => Enumerable.FirstOrDefault(Enumerable.OfType<TSubtype>(_source))!;

    public TSubtype FirstOrDefault<TSubtype>(Predicate<TSubtype> predicate) =>
        Enumerable.FirstOrDefault(Enumerable.OfType<TSubtype>(_source), Adapt(predicate))!;

    public TSubtype LastOrDefault<TSubtype>()
    {
        TSubtype result = default!;
        // Has to read the whole source, since only the end shows which TSubtype came last.
        foreach (var item in Enumerable.OfType<TSubtype>(_source)) result = item;
        return result;
    }

    public TSubtype LastOrDefault<TSubtype>(Predicate<TSubtype> predicate)
    {
        TSubtype result = default!;
        foreach (var item in Enumerable.OfType<TSubtype>(_source))
        {
            // Later matches overwrite earlier ones, and the predicate sees each element of the
            // type.
            if (predicate(item)) result = item;
        }
        return result;
    }

    /// <summary>
    /// Passing the comparison as a second argument selects the general OrderBy, which does the
    /// sorting.
    /// </summary>
    public ILinqEnumerable<T> OrderBy(Func<T, int> keySelector) => OrderBy(keySelector, Defaults.CompareInt32);

    public ILinqEnumerable<T> OrderBy(Func<T, long> keySelector) => OrderBy(keySelector, Defaults.CompareInt64);

    /// <summary>Linguistic order of the keys, in the invariant culture so every machine sorts alike.</summary>
    public ILinqEnumerable<T> OrderBy(Func<T, string> keySelector) => OrderBy(keySelector, Defaults.CompareText);

    /// <summary>Elements failing the predicate come first, each group in source order.</summary>
    public ILinqEnumerable<T> OrderBy(Predicate<T> keySelector) => OrderBy(Adapt(keySelector), Defaults.CompareBool);

    public ILinqEnumerable<TResult> Join<TInner, TResult>(ILinqEnumerable<TInner> inner, Func<T, int> outerKeySelector,
        Func<TInner, int> innerKeySelector, Func<T, TInner, TResult> resultSelector) =>
        Join(inner, outerKeySelector, innerKeySelector, resultSelector, Defaults.EqualsInt32, Defaults.HashInt32);

    public ILinqEnumerable<TResult> Join<TInner, TResult>(ILinqEnumerable<TInner> inner, Func<T, long> outerKeySelector,
        Func<TInner, long> innerKeySelector, Func<T, TInner, TResult> resultSelector) =>
        Join(inner, outerKeySelector, innerKeySelector, resultSelector, Defaults.EqualsInt64, Defaults.HashInt64);

    /// <summary>
    /// Keys match by exact characters, so "a" and "A" do not join, although the string OrderBy
    /// sorts linguistically. Enumerable.Join pairs no element whose key is null, so the hash
    /// function is not asked for one.
    /// </summary>
    public ILinqEnumerable<TResult> Join<TInner, TResult>(ILinqEnumerable<TInner> inner, Func<T, string> outerKeySelector,
        Func<TInner, string> innerKeySelector, Func<T, TInner, TResult> resultSelector) =>
        Join(inner, outerKeySelector, innerKeySelector, resultSelector, Defaults.EqualsText, Defaults.HashText);

    /// <summary>
    /// Hands out the source's own enumerator, so changes to the source during enumeration have the
    /// effect that the source defines.
    /// </summary>
    public IEnumerator<T> GetEnumerator() => _source.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable)_source).GetEnumerator();

    // ---- helpers -------------------------------------------------------------------------------------------------

    private static class Defaults
    {
        /// <summary>
        /// Compares instead of subtracting because a difference can wrap: int.MinValue - 1 becomes
        /// positive and would reverse the order.
        /// </summary>
        public static readonly Func<int, int, int> CompareInt32 = (a, b) => a < b ? -1 : a > b ? 1 : 0;
        public static readonly Func<long, long, int> CompareInt64 = (a, b) => a < b ? -1 : a > b ? 1 : 0;
        // Linguistic, not the order of character codes, which is what the culture comparison gives under the
        // build's invariant globalization.
        public static readonly Func<string, string, int> CompareText = Types.LinguisticOrder.Compare;
        public static readonly Func<bool, bool, int> CompareBool = (a, b) => a.CompareTo(b);
        public static readonly Func<int, int, bool> EqualsInt32 = (a, b) => a == b;
        public static readonly Func<int, int> HashInt32 = a => a;
        public static readonly Func<long, long, bool> EqualsInt64 = (a, b) => a == b;
        /// <summary>
        /// Folds 64 bits into 32, so different keys may share a hash; EqualsInt64 then separates
        /// them.
        /// </summary>
        public static readonly Func<long, int> HashInt64 = a => a.GetHashCode();
        public static readonly Func<string, string, bool> EqualsText = (a, b) => string.Equals(a, b, StringComparison.Ordinal);
        /// <summary>
        /// String hashes differ between runs of the process, so they serve only for matching keys
        /// within a join; the order of join results does not depend on them.
        /// </summary>
        public static readonly Func<string, int> HashText = a => a.GetHashCode();
    }

    /// <summary>
    /// Bridges two delegate types that have the same signature but no conversion between them. The
    /// Func is created once, in the constructor, and keeps this adapter and its predicate alive as
    /// long as a view holds it.
    /// </summary>
    private sealed class PredicateAdapter<TX>
    {
        private readonly Predicate<TX> _predicate;

        public PredicateAdapter(Predicate<TX> predicate)
        {
            _predicate = predicate;
            Function = Call;
        }

        public Func<TX, bool> Function { get; }

        private bool Call(TX value) => _predicate(value);
    }

    /// <summary>
    /// Presents the selector's ILinqEnumerable results as the plain IEnumerable that SelectMany
    /// takes; the sequences themselves pass through unchanged.
    /// </summary>
    private sealed class SelectorAdapter<TR>
    {
        private readonly Func<T, ILinqEnumerable<TR>> _selector;

        public SelectorAdapter(Func<T, ILinqEnumerable<TR>> selector)
        {
            _selector = selector;
            Function = Call;
        }

        public Func<T, IEnumerable<TR>> Function { get; }

        private IEnumerable<TR> Call(T value) => _selector(value);
    }

    private readonly struct PravikComparer<TValue> : IComparer<TValue>
    {
        private readonly Func<TValue, TValue, int> _compare;

        public PravikComparer(Func<TValue, TValue, int> compare) => _compare = compare;

        /// <summary>
        /// Null keys are passed on, so the comparison function has to cope with them if a key
        /// selector can return null.
        /// </summary>
        public int Compare(TValue? x, TValue? y) => _compare(x!, y!);
    }

    /// <summary>
    /// Lets Enumerable.Join use the caller's key functions. The hash picks the candidates and
    /// _equals confirms them, so equal keys with different hashes would not meet, while unequal
    /// keys with the same hash cost only an extra comparison.
    /// </summary>
    private readonly struct LinqEqualityComparer<TT> : IEqualityComparer<TT>
    {
        private readonly Func<TT, TT, bool> _equals;
        private readonly Func<TT, int> _getHash;

        public LinqEqualityComparer(Func<TT, TT, bool> equals, Func<TT, int> getHash)
        {
            _equals = equals;
            _getHash = getHash;
        }

        public bool Equals(TT? x, TT? y) => _equals(x!, y!);

        public int GetHashCode(TT obj) => _getHash(obj);
    }
}
