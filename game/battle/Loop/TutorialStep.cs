namespace Brask.Game.Battle.Loop;

/// <summary>The steps of the battle tutorial, in the order they run.</summary>
public enum TutorialStep
{
    TUTORIAL_START = 0,
    TUTORIAL_CAMERA = 1,
    TUTORIAL_MOVEMENT = 2,
    TUTORIAL_FIRE = 3,
    TUTORIAL_GRENADE = 4,
    TUTORIAL_MAIN_TASK = 5,
    TUTORIAL_MASTERY = 6,
    TUTORIAL_ABILITIES = 7,
    TUTORIAL_DOOR = 8,
    TUTORIAL_COMPLETE = 9,
}
