using System.Collections;

namespace Ostra.Pravik.Core.Collections.Generic;

/// <summary>An enumerator that never advances; its typed current is the default value.</summary>
public sealed class EmptyEnumerator<T> : IEnumerator<T>
{
    private readonly T _current = default!;

    public T Current => _current;

    object IEnumerator.Current => throw new InvalidOperationException();

    public bool MoveNext() => false;

    public void Reset()
    {
    }

    public void Dispose()
    {
    }
}
