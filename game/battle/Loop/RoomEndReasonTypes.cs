namespace Brask.Game.Battle.Loop;

/// <summary>Why a room ends.</summary>
public enum RoomEndReasonTypes
{
    Lose = 0,
    Passed = 1,
    UserExit = 2,
}
