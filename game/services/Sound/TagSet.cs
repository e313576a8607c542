using System.Collections;

namespace Brask.Game.Services.Sound;

/// <summary>An ordered set of tags; added tags are trimmed, and empty or repeated ones are ignored.</summary>
public sealed class TagSet : ICollection<string>
{
    private readonly List<string> _set = new();

    public TagSet()
    {
    }

    public TagSet(IEnumerable<string> tags)
    {
        foreach (var t in tags) Add(t);
    }

    public int Count => _set.Count;

    public bool IsReadOnly => false;

    public void Add(string? item)
    {
        if (item is null) return;
        var t = item.Trim();
        if (t.Length == 0 || _set.Contains(t)) return;
        _set.Add(t);
    }

    public bool Remove(string item) => _set.Remove(item);

    public bool Contains(string item) => _set.Contains(item);

    public void Clear() => _set.Clear();

    public void CopyTo(string[] array, int arrayIndex) => _set.CopyTo(array, arrayIndex);

    // The list's own enumerator, not a boxed one: sources walk their tags at every play and every step of a fade.
    public List<string>.Enumerator GetEnumerator() => _set.GetEnumerator();

    IEnumerator<string> IEnumerable<string>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
