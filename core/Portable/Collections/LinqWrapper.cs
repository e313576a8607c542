using Ostra.Pravik.Core.Collections.Linq;

namespace Ostra.Pravik.Core.Collections;

public static class LinqWrapper
{
    /// <summary>A new view over <paramref name="source"/> at every call; nothing is copied or reused.</summary>
    public static ILinqEnumerable<T> Wrap<T>(IEnumerable<T> source) => new LinqEnumerable<T>(source);

    public static ILinqEnumerable<T> Empty<T>() => new LinqEnumerable<T>(Enumerable.Empty<T>());
}
