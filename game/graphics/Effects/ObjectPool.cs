namespace Brask.Game.Graphics.Effects;

/// <summary>Spare objects for reuse; the caller resets an object before putting it back.</summary>
public sealed class ObjectPool<T> where T : new()
{
    private readonly Stack<T> _pooled = new();

    public int SpareCount => _pooled.Count;

    public T Get() => _pooled.Count > 0 ? _pooled.Pop() : new T();

    public void Put(T item) => _pooled.Push(item);
}
