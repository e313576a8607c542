namespace Ostra.Pravik.Core;

/// <summary>A mutable holder that portable code passes in place of an output argument.</summary>
public class RefObject<T>
{
    public T Value;

    public RefObject()
    {
        Value = default!;
    }

    public RefObject(T value)
    {
        Value = value;
    }
}
