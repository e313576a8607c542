/*
 * Tests entities against three lists of component indices: all of the first must be present, at
 * least one of the second and none of the third. The static builders start a matcher with one
 * list; the chained builders carry two lists over and set the remaining one. Each new list passes
 * through Distinct before the private constructor, which derives the combined indices and the hash
 * from all three. Equality and hashing read these arrays directly, so their contents must not
 * change after construction.
 */
using System.Text;

namespace Platform.Ecs;

/// <summary>
/// The framework's matcher. Matchers are values: two with the same parts are equal, so a context keeps one group
/// for both. Chaining returns a new matcher and never changes the one it starts from, so cached matchers stay safe.
/// </summary>
public sealed class Matcher<TEntity> : IAllOfMatcher<TEntity> where TEntity : Entity
{
    static readonly int[] None = Array.Empty<int>();

    readonly int[] _allOf;
    readonly int[] _anyOf;
    readonly int[] _noneOf;
    readonly int _hash;
    string? _toStringCache;
    string[]? _componentNames;

    /// <summary>
    /// Expects each part already sorted and without repeats, since equality compares the arrays
    /// position by position.
    /// </summary>
    Matcher(int[] allOf, int[] anyOf, int[] noneOf, string[]? componentNames)
    {
        _allOf = allOf;
        _anyOf = anyOf;
        _noneOf = noneOf;
        _componentNames = componentNames;
        // None-of indices belong here too, because gaining or losing such a component can change
        // the match: all-of 1, 3 with none-of 2 gives 1, 2, 3.
        indices = Distinct(allOf.Concat(anyOf).Concat(noneOf));
        var hash = new HashCode();
        foreach (var i in allOf) hash.Add(i);
        // The negative separators keep the parts apart: AllOf(1) feeds 1, -1, -2 while AnyOf(1)
        // feeds -1, 1, -2.
        hash.Add(-1);
        foreach (var i in anyOf) hash.Add(i);
        hash.Add(-2);
        foreach (var i in noneOf) hash.Add(i);
        _hash = hash.ToHashCode();
    }

    public int[] indices { get; }
    public int[] allOfIndices => _allOf;
    public int[] anyOfIndices => _anyOf;
    public int[] noneOfIndices => _noneOf;

    public string[]? componentNames
    {
        get => _componentNames;
        set
        {
            _componentNames = value;
            // The cached text was built with the old names; the hash stays valid because names do
            // not enter it.
            _toStringCache = null;
        }
    }

    public static IAllOfMatcher<TEntity> AllOf(params int[] indices) => new Matcher<TEntity>(Distinct(indices), None, None, null);

    public static IAllOfMatcher<TEntity> AllOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(Distinct(AllOfIndicesOf(matchers, "AllOf")), None, None, NamesOf(matchers));

    public static IAnyOfMatcher<TEntity> AnyOf(params int[] indices) => new Matcher<TEntity>(None, Distinct(indices), None, null);

    public static IAnyOfMatcher<TEntity> AnyOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(None, Distinct(SingleIndicesOf(matchers, "AnyOf")), None, NamesOf(matchers));

    IAnyOfMatcher<TEntity> IAllOfMatcher<TEntity>.AnyOf(params int[] indices) =>
        new Matcher<TEntity>(_allOf, Distinct(indices), _noneOf, _componentNames);

    /// <summary>
    /// Names this matcher already has win over those of the arguments.
    /// </summary>
    IAnyOfMatcher<TEntity> IAllOfMatcher<TEntity>.AnyOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(_allOf, Distinct(SingleIndicesOf(matchers, "AnyOf")), _noneOf, _componentNames ?? NamesOf(matchers));

    INoneOfMatcher<TEntity> IAnyOfMatcher<TEntity>.NoneOf(params int[] indices) =>
        new Matcher<TEntity>(_allOf, _anyOf, Distinct(indices), _componentNames);

    INoneOfMatcher<TEntity> IAnyOfMatcher<TEntity>.NoneOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(_allOf, _anyOf, Distinct(SingleIndicesOf(matchers, "NoneOf")), _componentNames ?? NamesOf(matchers));

    /// <summary>
    /// An empty part is skipped, which any-of needs because HasAnyComponent returns false for an
    /// empty list. With all three parts empty, every entity matches.
    /// </summary>
    public bool Matches(TEntity entity) =>
        (_allOf.Length == 0 || entity.HasComponents(_allOf))
        && (_anyOf.Length == 0 || entity.HasAnyComponent(_anyOf))
        && (_noneOf.Length == 0 || !entity.HasAnyComponent(_noneOf));

    // All-of parts combine exactly, so any pure all-of matcher may be merged into an all-of matcher.
    static IEnumerable<int> AllOfIndicesOf(IMatcher<TEntity>[] matchers, string builder)
    {
        foreach (var m in matchers)
        {
            if (m is ICompoundMatcher<TEntity> c && (c.anyOfIndices.Length != 0 || c.noneOfIndices.Length != 0))
                throw new EcsException($"Cannot build {builder} from matcher {m}!", "Only all-of matchers can be combined this way.");
            foreach (var i in m.indices) yield return i;
        }
    }

    // Any-of and none-of parts would change meaning if a matcher over several indices were flattened into them.
    static IEnumerable<int> SingleIndicesOf(IMatcher<TEntity>[] matchers, string builder)
    {
        foreach (var m in matchers)
        {
            // One index alone is not enough: NoneOf(4) also has a single index but means the
            // opposite, so a compound matcher must hold its index in the all-of part.
            if (m.indices.Length != 1 || (m is ICompoundMatcher<TEntity> c && c.allOfIndices.Length != 1))
                throw new EcsException($"Cannot build {builder} from matcher {m}!", "Each matcher must stand for exactly one component.");
            yield return m.indices[0];
        }
    }

    /// <summary>
    /// Takes the first names array found, or null when no compound matcher carries one.
    /// </summary>
    static string[]? NamesOf(IMatcher<TEntity>[] matchers)
    {
        foreach (var m in matchers)
            if (m is ICompoundMatcher<TEntity> { componentNames: { } names })
                return names;
        return null;
    }

    // Ascending and without repeats; sorting an array made matchers cheap enough to build in a frame.
    static int[] Distinct(IEnumerable<int> indices)
    {
        // ToArray copies, so sorting leaves the caller's array untouched.
        var sorted = indices.ToArray();
        if (sorted.Length == 0) return None;
        Array.Sort(sorted);
        // Counts the values kept at the front; each value is compared with the last one kept.
        // Input 5, 2, 5 sorts to 2, 5, 5 and is cut to 2, 5.
        var n = 1;
        for (var i = 1; i < sorted.Length; i++)
            if (sorted[i] != sorted[n - 1]) sorted[n++] = sorted[i];
        if (n < sorted.Length) Array.Resize(ref sorted, n);
        return sorted;
    }

    /// <summary>
    /// Differing hashes reject quickly, but equal hashes can collide, so the parts are still
    /// compared. Names are ignored.
    /// </summary>
    public override bool Equals(object? obj) =>
        obj is Matcher<TEntity> other && other._hash == _hash
        && other._allOf.AsSpan().SequenceEqual(_allOf)
        && other._anyOf.AsSpan().SequenceEqual(_anyOf)
        && other._noneOf.AsSpan().SequenceEqual(_noneOf);

    public override int GetHashCode() => _hash;

    public override string ToString()
    {
        if (_toStringCache != null) return _toStringCache;
        var sb = new StringBuilder();
        Append(sb, "AllOf", _allOf);
        Append(sb, "AnyOf", _anyOf);
        Append(sb, "NoneOf", _noneOf);
        return _toStringCache = sb.ToString();
    }

    /// <summary>
    /// Writes nothing for an empty part and a dot only after earlier text, giving for example
    /// AllOf(1, 2).NoneOf(3).
    /// </summary>
    void Append(StringBuilder sb, string part, int[] indices)
    {
        if (indices.Length == 0) return;
        if (sb.Length > 0) sb.Append('.');
        sb.Append(part).Append('(');
        for (var i = 0; i < indices.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            var index = indices[i];
            // An index beyond the end of the names is printed as a number.
            sb.Append(_componentNames != null && index < _componentNames.Length ? _componentNames[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        sb.Append(')');
    }
}
