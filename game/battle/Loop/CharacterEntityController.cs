using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>Holds a character's camera root, root, head root and grenade target transforms.</summary>
public class CharacterEntityController
{
    public Transform? cameraRoot;
    public Transform? root;
    public Transform? headRoot;
    public Transform? grenadeTarget;
}
