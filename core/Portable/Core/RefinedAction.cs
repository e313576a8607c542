namespace Ostra.Pravik.Core;

/// <summary>A deferred call together with its argument.</summary>
public class RefinedAction
{
    private readonly object? _data;
    private readonly Action<object?> _del;

    public RefinedAction(object? data, Action<object?> del)
    {
        _data = data;
        _del = del;
    }

    public void Delegate() => _del(_data);
}
