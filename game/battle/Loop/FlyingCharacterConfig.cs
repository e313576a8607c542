using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>Designer-set points of a flying bot's object: where its summoned bots appear and where grenades aim.</summary>
public class FlyingCharacterConfig : Behaviour
{
    public Transform? spawnPoint;
    public Transform? grenadeTarget;
}
