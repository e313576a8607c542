using R3;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>An item that a staggered reveal steps through.</summary>
public interface IStaggeredAnimationItem
{
    /// <summary>The reveal pushes one event when it reaches the item.</summary>
    Subject<Unit> syncTick { get; }

    /// <summary>Whether the reveal stops at this item now.</summary>
    bool canTickNow { get; }
}
