using R3;

namespace Brask.Ivra;

/// <summary>Owns one composite of disposables; disposing the owner disposes them in the order added.</summary>
public class WithCompositeDisposable : IDisposable
{
    private readonly CompositeDisposable _disposables = new();

    public void Add(IDisposable disposable) => _disposables.Add(disposable);

    public bool IsDisposed => _disposables.IsDisposed;

    /// <summary>Overrides call the base so the owned items go too.</summary>
    public virtual void Dispose() => _disposables.Dispose();
}
