/*
 * Defines the events and the contract through which pointer selection reaches its listeners, with
 * an implementation for scenes where nothing can be selected. The tap controller subscribes on
 * construction and holds that subscription until it is disposed.
 */
using Brask.Game.Lockstep.Hud;
using Brask.Ivra;
using Brask.Simulation;
using R3;

namespace Brask.Game.Lockstep.Selection;

/// <summary>
/// The tapped point twice: in the selected object's own space and in world space.
/// </summary>
public readonly record struct TapEvent(Platform.Engine.SceneObject selected, System.Numerics.Vector3 localPosition, System.Numerics.Vector3 position);

/// <summary>
/// As in a tap, with the world movement since the drag's starting point and the direction of the
/// selecting ray. A selection uses the same event with a zero delta.
/// </summary>
public readonly record struct DragEvent(Platform.Engine.SceneObject selected, System.Numerics.Vector3 localPosition, System.Numerics.Vector3 position,
    System.Numerics.Vector3 delta, System.Numerics.Vector3 direction);

public interface IScreenObjectSelector : IDisposable
{
    Observable<TapEvent> onTap { get; }
    Observable<DragEvent> onSelect { get; }
    Observable<DragEvent> onDrag { get; }
    /// <summary>
    /// True when the pointer let go, false when the selection was withdrawn because the object no
    /// longer passes the filter.
    /// </summary>
    Observable<bool> onUnselect { get; }
    void SetObjectSelectedManually(Platform.Engine.SceneObject? selected);
}

/// <summary>The selector of a gameplay whose scene offers nothing to select: no camera and filter are given for one.</summary>
public sealed class NoScreenObjectSelector : IScreenObjectSelector
{
    /// <summary>
    /// An empty stream completes as soon as it is subscribed to, so listeners need no special case
    /// for a missing selector.
    /// </summary>
    public Observable<TapEvent> onTap => Observable.Empty<TapEvent>();
    public Observable<DragEvent> onSelect => Observable.Empty<DragEvent>();
    public Observable<DragEvent> onDrag => Observable.Empty<DragEvent>();
    public Observable<bool> onUnselect => Observable.Empty<bool>();

    public void SetObjectSelectedManually(Platform.Engine.SceneObject? selected)
    {
    }

    public void Dispose()
    {
    }
}

public interface IUserTapController : IDisposable
{
}

/// <summary>Listens to the selector's taps; a tap does nothing.</summary>
public sealed class UserTapController : WithCompositeDisposable, IUserTapController
{
    public UserTapController(IGameplayController gameplayController, IScreenObjectSelector selector, IHudCallbacks hudCallbacks) =>
        selector.onTap.Subscribe(tap => _ = tap.selected is null).AddTo(this);
}
