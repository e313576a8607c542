namespace Brask.Game.Ui.Collections;

/// <summary>
/// A disposable made for the component that first asks for it. Instantiating a template copies its components
/// field by field, so a value made at construction would be one object for the template and every copy: the first
/// copy destroyed would dispose it for all the others.
/// </summary>
internal struct PerInstance<T> where T : class, IDisposable
{
    private T? _value;
    private object? _owner;

    public T Get(object owner, Func<T> make)
    {
        if (_value is null || !ReferenceEquals(_owner, owner))
        {
            _value = make();
            _owner = owner;
        }
        return _value;
    }

    /// <summary>Disposes the value only when the owner made it; a copy's inherited value is the template's.</summary>
    public void Dispose(object owner)
    {
        if (_value is not null && ReferenceEquals(_owner, owner)) _value.Dispose();
        _value = null;
        _owner = null;
    }
}
