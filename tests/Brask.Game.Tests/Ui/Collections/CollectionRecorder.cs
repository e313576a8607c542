using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Tests.Ui.Collections;

/// <summary>Writes every event of a reactive collection as a line, in the order raised.</summary>
public sealed class CollectionRecorder<T> : IDisposable
{
    public readonly List<string> Events = new();
    private readonly CompositeDisposable _subscriptions = new();

    public CollectionRecorder(IReadOnlyReactiveCollection<T> source)
    {
        _subscriptions.Add(source.ObserveAdd().Subscribe(e => Events.Add($"add {e.Index} {e.Value}")));
        _subscriptions.Add(source.ObserveRemove().Subscribe(e => Events.Add($"remove {e.Index} {e.Value}")));
        _subscriptions.Add(source.ObserveReplace().Subscribe(e => Events.Add($"replace {e.Index} {e.OldValue}>{e.NewValue}")));
        _subscriptions.Add(source.ObserveMove().Subscribe(e => Events.Add($"move {e.OldIndex}>{e.NewIndex}")));
        _subscriptions.Add(source.ObserveReset().Subscribe(_ => Events.Add("reset")));
    }

    public void Dispose() => _subscriptions.Dispose();
}

/// <summary>An item that counts its disposals and prints as its name.</summary>
public sealed class Item : IDisposable
{
    public readonly string Name;
    public int Disposals;

    public Item(string name) => Name = name;

    public void Dispose() => Disposals++;

    public override string ToString() => Name;
}
