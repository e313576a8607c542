using Platform.Engine.Reactive;

namespace Brask.Game.Ui.Collections;

/// <summary>A read-only reactive collection that whoever receives it owns and disposes.</summary>
public interface IDisposableReadOnlyReactiveCollection<T> : IReadOnlyReactiveCollection<T>, IDisposable
{
}
