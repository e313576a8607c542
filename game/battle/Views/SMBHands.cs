namespace Brask.Game.Battle.Views;

/// <summary>A hands state behaviour, tagged with the animation event type the designer gave it.</summary>
public class SMBHands : TaggedStateBehaviour<AnimationEventsType>
{
}
