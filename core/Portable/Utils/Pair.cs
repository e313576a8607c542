/*
 * A mutable two-field struct: assignment copies it, so changing a copy leaves the source alone.
 */
namespace Portable.Utils;

public struct Pair<T1, T2>
{
    public T1 first;
    public T2 second;

    public Pair(T1 fst, T2 scnd)
    {
        first = fst;
        second = scnd;
    }
}
