using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>Designer-set transforms of a character object: the body's pitch node, the throw root, the head and the grenade target.</summary>
public class CharacterConfig : Behaviour
{
    public Transform? cameraRoot;
    public Transform? root;
    public Transform? headRoot;
    public Transform? grenadeTarget;
}

/// <summary>The character configuration of an entity's character object, with its intangible trigger.</summary>
public class CharacterEntityController : CharacterConfig
{
    public IntangibleController? intangibleController;

    public IntangibleController? IntangibleController => intangibleController;
}
