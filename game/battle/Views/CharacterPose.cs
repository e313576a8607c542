namespace Brask.Game.Battle.Views;

/// <summary>The body poses a character can take.</summary>
public enum CharacterPose
{
    Stand = 0,
    Crouch = 1,
    Slide = 2,
    Incapacitated = 3,
    Crawl = 4,
    Hide = 5,
}
