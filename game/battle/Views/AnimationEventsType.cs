/*
 * Lists the meanings a hands state can be given; the values are written out, 0 to 21 without gaps,
 * so a stored number keeps its meaning only while these assignments stay put.
 */
namespace Brask.Game.Battle.Views;

/// <summary>The meaning an <see cref="SMBHands"/> behaviour gives to its state.</summary>
public enum AnimationEventsType
{
    Hide = 0,
    Show = 1,
    ShowAbility = 2,
    ShowFast = 3,
    ZoomIn = 4,
    ZoomOut = 5,
    Shot = 6,
    ReloadFull = 7,
    ReloadPart = 8,
    ReloadEnd = 9,
    ReloadStart = 10,
    Throw = 11,
    ShotEnd = 12,
    Idle = 13,
    ShotIdle = 14,
    Switch = 15,
    IdleExtra = 16,
    PistolEnter = 17,
    PistolExit = 18,
    ThrowGrenade = 19,
    ThirdHandHidden = 20,
    ReloadWait = 21,
}
