using Platform.Engine;

namespace Brask.Game.Battle.Views.ThirdPerson;

/// <summary>Names the character a third-person view shows, for the HUD's targeting.</summary>
public sealed class TargetEntityId : Behaviour
{
    public uint entityId;
}
