using Brask.Game.Battle.Hud;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>A character view seen from outside: told the character it shows, gives its aim segments, chain-lightning node and mesh.</summary>
public interface IThirdPersonView : ICharacterView
{
    uint targetEntityId { set; }
    TargetSegment[] targetSegments { get; }
    Transform? ChainLightningNode { get; }
    SkinnedMeshRenderer? SkinnedMeshRenderer { get; }
}
