using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>The player's third-person view.</summary>
public interface ITpPlayerView
{
    Transform transform { get; }
    Transform weaponParent { get; }
}
