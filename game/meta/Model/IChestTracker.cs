using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Model;

/// <summary>A source of chests handed out by distributor; the chest model awards each one it hears of.</summary>
public interface IChestTracker
{
    Subject<ChestDistributorRef> onChestDistributed { get; }
}
