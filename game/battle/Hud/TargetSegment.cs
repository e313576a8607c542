using Platform.Engine;

namespace Brask.Game.Battle.Hud;

/// <summary>A segment of a character's body used for aim targeting.</summary>
public class TargetSegment
{
    public Transform a = null!;
    public Transform b = null!;
}
