namespace Ostra.Pravik.Core.Collections.Generic;

/// <summary>Orders two values by a comparison function.</summary>
public sealed class LambdaComparer<T> : IComparer<T>
{
    private readonly Func<T, T, int> _comparer;

    public LambdaComparer(Func<T, T, int> comparer)
    {
        _comparer = comparer;
    }

    public int Compare(T? x, T? y) => _comparer(x!, y!);
}
