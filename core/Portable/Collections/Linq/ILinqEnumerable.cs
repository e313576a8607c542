/*
 * Declares the operators with which a sequence is filtered, projected, joined, ordered and
 * reduced; LinqEnumerable<T> implements them. Operators returning another ILinqEnumerable can be
 * chained, while the others end the chain with a value, a copy or a side effect. Ordering and key
 * equality come in as plain functions, so callers need no comparer objects.
 */
namespace Ostra.Pravik.Core.Collections.Linq;

/// <summary>
/// The portable sequence that rule code queries through. Sequence results are lazy views, evaluated again at every
/// enumeration; element and aggregate results read the source when called.
/// </summary>
public interface ILinqEnumerable<T> : IEnumerable<T>
{
    bool Any();
    bool Any(Predicate<T> predicate);
    ILinqEnumerable<T> Where(Predicate<T> predicate);
    /// <summary>
    /// The plain picks throw when nothing qualifies. The OrDefault forms return default(T) instead,
    /// which for an int sequence looks the same as a found 0.
    /// </summary>
    T First();
    T First(Predicate<T> predicate);
    T FirstOrDefault();
    T FirstOrDefault(Predicate<T> predicate);
    T Last();
    T Last(Predicate<T> predicate);
    T LastOrDefault();
    T LastOrDefault(Predicate<T> predicate);
    T Single();
    T Single(Predicate<T> predicate);
    /// <summary>
    /// The default covers only the empty case; more than one element still throws.
    /// </summary>
    T SingleOrDefault();
    T SingleOrDefault(Predicate<T> predicate);
    bool All(Predicate<T> predicate);
    /// <summary>
    /// OfType skips elements of other types, while Cast fails when enumeration reaches one.
    /// </summary>
    ILinqEnumerable<TSubtype> OfType<TSubtype>();
    ILinqEnumerable<TSubtype> OfType<TSubtype>(Predicate<TSubtype> predicate);
    ILinqEnumerable<TSubtype> Cast<TSubtype>();
    bool Contains(T value);
    ILinqEnumerable<T> Except(IEnumerable<T> subset);
    ILinqEnumerable<TResult> Select<TResult>(Func<T, TResult> selector);
    ILinqEnumerable<T> Distinct();
    ILinqEnumerable<T> Intersect(IEnumerable<T> other);
    int Count();
    int Count(Predicate<T> selector);
    ILinqEnumerable<T> OrderBy<TKey>(Func<T, TKey> keySelector, Func<TKey, TKey, int> compare);
    ILinqEnumerable<TR> SelectMany<TR>(Func<T, ILinqEnumerable<TR>> selector);
    ILinqEnumerable<T> Take(int count);
    ILinqEnumerable<T> TakeWhile(Predicate<T> predicate);
    ILinqEnumerable<T> Skip(int count);
    ILinqEnumerable<T> SkipWhile(Predicate<T> predicate);
    /// <summary>
    /// The Max and Min members need at least one element; the Sum members return zero for none.
    /// </summary>
    int MaxInteger(Func<T, int> selector);
    int MinInteger(Func<T, int> selector);
    int SumInteger(Func<T, int> selector);
    long MaxLong(Func<T, long> selector);
    long MinLong(Func<T, long> selector);
    long SumLong(Func<T, long> selector);
    double MaxDouble(Func<T, double> selector);
    double MinDouble(Func<T, double> selector);
    double SumDouble(Func<T, double> selector);
    float MaxFloat(Func<T, float> selector);
    float MinFloat(Func<T, float> selector);
    float SumFloat(Func<T, float> selector);
    void ForEach(Action<T> consumer);
    List<T> ToList();
    T[] ToArray(Type? element);
    Dictionary<TKey, TValue> ToDictionary<TKey, TValue>(Func<T, TKey> keySelect, Func<T, TValue> itemSelect) where TKey : notnull;

    /// <summary>
    /// The two key functions must agree: keys that are equal need equal hashes, or matching pairs
    /// are lost.
    /// </summary>
    ILinqEnumerable<TResult> Join<TInner, TKey, TResult>(IEnumerable<TInner> inner, Func<T, TKey> outerKeySelector,
        Func<TInner, TKey> innerKeySelector, Func<T, TInner, TResult> resultSelector,
        Func<TKey, TKey, bool> equals, Func<TKey, int> getHash);

    ILinqEnumerable<TResult> Join<TInner, TKey, TResult>(ILinqEnumerable<TInner> inner, Func<T, TKey> outerKeySelector,
        Func<TInner, TKey> innerKeySelector, Func<T, TInner, TResult> resultSelector,
        Func<TKey, TKey, bool> equals, Func<TKey, int> getHash);

    ILinqEnumerable<T> Concat(IEnumerable<T> other);
}
