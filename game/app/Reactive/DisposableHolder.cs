using R3;

namespace Ostra.Foundation;

/// <summary>A value with the disposables that live as long as it. Disposing the holder leaves the value alone.</summary>
public sealed class DisposableHolder<T> : IDisposable
{
    private readonly CompositeDisposable _disposables = new(1);

    public DisposableHolder(T value)
    {
        this.value = value;
    }

    public T value { get; set; }

    public ICollection<IDisposable> disposables => _disposables;

    public DisposableHolder<T> DisposedWith(IDisposable disposable)
    {
        _disposables.Add(disposable);
        return this;
    }

    public void Dispose() => _disposables.Dispose();
}
